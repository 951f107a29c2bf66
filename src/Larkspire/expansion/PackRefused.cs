namespace Larkspire.Expansion;

/// <summary>Why a pack handed over by a grown-up was not added: <see cref="Exception.Message"/> in their words, <see cref="Detail"/> for the log.</summary>
public sealed class PackRefused(string reason, string? detail = null) : Exception(reason)
{
    public string Detail { get; } = detail ?? reason;
}

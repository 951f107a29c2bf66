namespace Larkspire.Expansion;

/// <summary>Why fetching content failed, in words for the log.</summary>
internal sealed class TransferFailure(string message, bool isStorage = false) : Exception(message)
{
    /// <summary>The data folder has no room, or cannot be written at all; otherwise the server or what it sent is at fault.</summary>
    public bool IsStorage { get; } = isStorage;
}

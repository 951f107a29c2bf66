namespace Larkspire.ContentPack;

/// <summary>How a page's word times were obtained.</summary>
public static class ReadAlongTimings
{
    /// <summary>The word ends of the utterance festival synthesised.</summary>
    public const string Festival = "festival";

    /// <summary>The word positions espeak-ng reported as it spoke.</summary>
    public const string Espeak = "espeak-ng";

    /// <summary>The text aligned against the clip's speech and silences, for a voice that reports neither.</summary>
    public const string Aligned = "aligned";

    public static IReadOnlyList<string> All { get; } = [Festival, Espeak, Aligned];
}

namespace Larkspire.ContentPack;

/// <summary>What a page's word boxes are measured in.</summary>
public static class ReadAlongSpaces
{
    /// <summary>Pixels of the page picture, where the words are typeset into the picture.</summary>
    public const string Picture = "picture";

    public static IReadOnlyList<string> All { get; } = [Picture];
}

namespace Larkspire.ContentPack;

/// <summary>The kinds of asset a catalogue entry can name.</summary>
public static class PackKinds
{
    public const string Book = "book";
    public const string Sprite = "sprite";
    public const string Audio = "audio";

    public static IReadOnlyList<string> All { get; } = [Book, Sprite, Audio];

    public static bool IsKnown(string? kind) => kind is Book or Sprite or Audio;
}

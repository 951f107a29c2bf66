namespace Larkspire.ContentPack;

/// <summary>The kinds of asset a catalogue entry can name.</summary>
public static class PackKinds
{
    public const string Book = "book";
    public const string Sprite = "sprite";
    public const string Audio = "audio";

    /// <summary>A text file read by the app, such as the book repository's settings.</summary>
    public const string Text = "text";

    public static IReadOnlyList<string> All { get; } = [Book, Sprite, Audio, Text];

    public static bool IsKnown(string? kind) => kind is Book or Sprite or Audio or Text;
}

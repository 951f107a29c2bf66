namespace Larkspire.Engine.Assets;

/// <summary>The kinds a catalogue entry may give its asset.</summary>
public static class AssetKinds
{
    public const string Sprite = "sprite";
    public const string Audio = "audio";
    public const string Text = "text";

    /// <summary>A record the app reads from JSON text with a reader it registers.</summary>
    public const string Book = "book";

    public static IReadOnlyList<string> All { get; } = [Sprite, Audio, Text, Book];

    public static bool IsKnown(string? kind) => kind is Sprite or Audio or Text or Book;
}

namespace Larkspire.Engine.Assets;

/// <summary>The kinds of asset the loader tells apart; a pack format maps what its files say onto these.</summary>
public static class AssetKinds
{
    public const string Sprite = "sprite";
    public const string Audio = "audio";
    public const string Text = "text";

    /// <summary>A record the app reads from JSON text with a reader it registers.</summary>
    public const string Record = "record";

    public static IReadOnlyList<string> All { get; } = [Sprite, Audio, Text, Record];

    public static bool IsKnown(string? kind) => kind is Sprite or Audio or Text or Record;
}

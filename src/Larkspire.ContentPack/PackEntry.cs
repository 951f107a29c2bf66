namespace Larkspire.ContentPack;

/// <summary>One asset of a pack: its key, its file relative to the pack folder, its kind and labels.</summary>
public sealed class PackEntry
{
    public required string Key { get; set; }

    /// <summary>Relative to the pack folder, with "/" between folders.</summary>
    public required string File { get; set; }

    /// <summary>One of <see cref="PackKinds"/>.</summary>
    public required string Kind { get; set; }

    public List<string> Labels { get; set; } = [];
}

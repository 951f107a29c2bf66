namespace Larkspire.Engine.Assets;

/// <summary>Where one asset of the catalogue lives: its key, kind and labels, and its file inside its pack.</summary>
public sealed class ResourceLocation(string key, string kind, string file, string packFolder, IReadOnlyList<string> labels)
{
    public string Key { get; } = key;

    /// <summary>One of <see cref="AssetKinds"/>.</summary>
    public string Kind { get; } = kind;

    /// <summary>The file relative to <see cref="PackFolder"/>, folders separated by "/".</summary>
    public string File { get; } = file;

    /// <summary>The full path of the pack's folder.</summary>
    public string PackFolder { get; } = packFolder;

    public IReadOnlyList<string> Labels { get; } = labels;

    public bool HasLabel(string label) => Labels.Contains(label, StringComparer.Ordinal);

    public override string ToString() => $"{Key} ({Kind}, {File})";
}

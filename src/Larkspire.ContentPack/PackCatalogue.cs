namespace Larkspire.ContentPack;

/// <summary>The contents of a pack's catalogue file.</summary>
public sealed class PackCatalogue
{
    public int Format { get; set; } = PackFormat.Current;

    public List<PackEntry> Entries { get; set; } = [];
}

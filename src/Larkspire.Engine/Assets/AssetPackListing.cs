namespace Larkspire.Engine.Assets;

/// <summary>What one pack's catalogue gave: its usable locations, or nothing when the pack is refused, and what was wrong.</summary>
public sealed class AssetPackListing
{
    public AssetPackListing(string folder, IReadOnlyList<ResourceLocation> locations, IReadOnlyList<string> problems)
    {
        Folder = folder;
        Locations = locations;
        Problems = problems;
        IsReadable = true;
    }

    private AssetPackListing(string folder, string problem)
    {
        Folder = folder;
        Locations = [];
        Problems = [problem];
    }

    /// <summary>The full path of the pack's folder.</summary>
    public string Folder { get; }

    /// <summary>False when the pack is refused whole.</summary>
    public bool IsReadable { get; }

    public IReadOnlyList<ResourceLocation> Locations { get; }

    /// <summary>Each problem in words for the log; an entry it names is already left out of <see cref="Locations"/>.</summary>
    public IReadOnlyList<string> Problems { get; }

    public static AssetPackListing Refused(string folder, string problem) => new(folder, problem);
}

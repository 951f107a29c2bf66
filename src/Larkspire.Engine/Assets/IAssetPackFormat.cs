namespace Larkspire.Engine.Assets;

/// <summary>
/// How asset packs are laid out on disk. The engine reads no pack file itself: the app hands over the format it
/// uses, and the catalogue and the loader go through it. Both members run off the main thread, so they touch
/// nothing but the files, and report bad content rather than throw.
/// </summary>
public interface IAssetPackFormat
{
    /// <summary>Reads the catalogue of one pack folder.</summary>
    AssetPackListing Read(string packFolder);

    /// <summary>
    /// The file of a location on disk, checked again as it is opened; false and the reason when the file must
    /// not be read (a link on the way now leads outside its pack, say).
    /// </summary>
    bool TryResolve(ResourceLocation location, out string fullPath, out string reason);
}

using System.Collections.Concurrent;
using Larkspire.ContentPack;
using Larkspire.Engine.Assets;

namespace Larkspire.Catalogue;

/// <summary>
/// Hands the engine the content pack format: catalogues are read by the same reader the content tool checks
/// packs with, and a file is checked again, against its pack's resolved folder, each time it is opened.
/// </summary>
public sealed class ContentPackFormat : IAssetPackFormat
{
    private readonly ConcurrentDictionary<string, PackRoot> _roots = new(StringComparer.Ordinal);

    public static ContentPackFormat Instance { get; } = new();

    /// <summary>The engine's kind for a kind a catalogue names; the reader lets no other kind through.</summary>
    public static string EngineKind(string packKind) => packKind switch
    {
        PackKinds.Book => AssetKinds.Record,
        PackKinds.Sprite => AssetKinds.Sprite,
        PackKinds.Audio => AssetKinds.Audio,
        PackKinds.Text => AssetKinds.Text,
        _ => throw new ArgumentOutOfRangeException(nameof(packKind), packKind, "not a kind of asset a pack can hold"),
    };

    public AssetPackListing Read(string packFolder)
    {
        var result = PackReader.ReadCatalogue(packFolder, out var root);
        if (result.Value is not { } catalogue || root is null)
        {
            return AssetPackListing.Refused(packFolder, result.ErrorText);
        }

        _roots[root.Folder] = root;
        var catalogueFile = Path.Join(root.Folder, PackFormat.CatalogueFileName);
        var locations = new ResourceLocation[catalogue.Entries.Count];
        for (var i = 0; i < locations.Length; i++)
        {
            var entry = catalogue.Entries[i];
            locations[i] = new ResourceLocation(entry.Key, EngineKind(entry.Kind), entry.File, root.Folder, entry.Labels);
        }

        return new AssetPackListing(root.Folder, locations, [.. result.Problems.Select(p => $"{catalogueFile}: {p.Message}")]);
    }

    public bool TryResolve(ResourceLocation location, out string fullPath, out string reason)
    {
        if (!_roots.TryGetValue(location.PackFolder, out var root))
        {
            if (!PackPaths.TryOpenRoot(location.PackFolder, out root, out reason))
            {
                fullPath = "";
                return false;
            }

            _roots[location.PackFolder] = root;
        }

        return PackPaths.TryResolve(root, location.File, out fullPath, out reason);
    }
}

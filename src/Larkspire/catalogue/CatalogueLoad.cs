using Larkspire.Engine.Assets;
using Larkspire.Engine.Core;

namespace Larkspire.Catalogue;

/// <summary>
/// Reads the content packs' catalogue off the main thread while the first frames draw, then installs the
/// world's <see cref="AssetLoader"/> over it. Until <see cref="Loaded"/> is raised the world has no loader; the
/// repository waits for it, and the start scene says the books are coming meanwhile.
/// </summary>
public sealed class CatalogueLoad
{
    private CatalogueLoad()
    {
    }

    /// <summary>Raised on the main thread once the loader is installed.</summary>
    public event Action? Loaded;

    public bool IsLoaded { get; private set; }

    /// <summary>Starts reading the packs, in the order given, and makes the load a service of the world.</summary>
    public static CatalogueLoad Start(World world, IReadOnlyList<string> packFolders)
    {
        var load = new CatalogueLoad();
        world.Services.Set(load);
        var format = ContentPackFormat.Instance;
        world.Background.Run(
            () => AssetCatalogue.Read(format, packFolders),
            catalogue => load.Finish(world, catalogue),
            error =>
            {
                Log.Error($"The content packs cannot be read ({error.GetType().Name}: {error.Message}); the library is empty");
                load.Finish(world, AssetCatalogue.Empty(format));
            });
        return load;
    }

    private void Finish(World world, AssetCatalogue catalogue)
    {
        catalogue.LogProblems();
        AssetLoader.Install(world, catalogue);
        IsLoaded = true;
        Loaded?.Invoke();
    }
}

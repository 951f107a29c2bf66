using Larkspire.ContentPack;
using Larkspire.Engine.Assets;
using Larkspire.Engine.Core;
using Larkspire.Frame;

namespace Larkspire.Catalogue;

/// <summary>
/// The long-lived service that loads the book repository once per run and starts its catalogue load.
/// Set <see cref="bookBookRepository"/> before the component is created (in AddComponent's initialiser).
/// </summary>
public sealed class RepositoryManager : Singleton<RepositoryManager>
{
    public delegate void OnRepositoriesCreated();

    [SetByBuilder]
    public AssetReferenceBookRepository? bookBookRepository;

    /// <summary>True once the repository object has loaded; its catalogue may still be loading.</summary>
    public bool isReady;

    private BaseBookRepository? currentRepo;

    private CatalogueLoad? _pendingCatalogue;

    /// <summary>Raised once the repository object has loaded, before its catalogue load starts.</summary>
    public event OnRepositoriesCreated? onRepositoriesCreated;

    /// <summary>The loaded repository, or null while it loads.</summary>
    public static BaseBookRepository? BookRepository => Instance?.currentRepo;

    public void UpdateRepository() => currentRepo?.Init();

    protected override void OnCreated()
    {
        base.OnCreated();
        if (!IsRegisteredInstance)
        {
            return;
        }

        if (bookBookRepository is null || !bookBookRepository.RuntimeKeyIsValid())
        {
            Log.Error("No book repository is set on the RepositoryManager");
            return;
        }

        World.DontDestroyOnLoad(GameObject);
        if (World.Services.TryGet<AssetLoader>(out var loader))
        {
            LoadRepository(loader, bookBookRepository);
        }
        else if (World.Services.TryGet<CatalogueLoad>(out var pending))
        {
            _pendingCatalogue = pending;
            pending.Loaded += OnCatalogueLoaded;
        }
        else
        {
            Log.Error("There is no asset loader and no catalogue being read; the library stays empty");
        }
    }

    protected override void OnDestroyed()
    {
        StopWaitingForCatalogue();
        if (IsRegisteredInstance && bookBookRepository?.OperationHandle is { } handle && handle.IsValid())
        {
            bookBookRepository.ReleaseAsset();
        }

        base.OnDestroyed();
    }

    private void OnCatalogueLoaded()
    {
        StopWaitingForCatalogue();
        if (bookBookRepository is not null)
        {
            LoadRepository(World.Services.Get<AssetLoader>(), bookBookRepository);
        }
    }

    private void StopWaitingForCatalogue()
    {
        if (_pendingCatalogue is not null)
        {
            _pendingCatalogue.Loaded -= OnCatalogueLoaded;
            _pendingCatalogue = null;
        }
    }

    private void LoadRepository(AssetLoader loader, AssetReferenceBookRepository reference)
    {
        BookAssetReaders.Register(loader, World.MainThread);
        var load = reference.LoadAssetAsync(loader);
        load.Completed += loaded =>
        {
            var repository = loaded.Result;
            if (repository is null)
            {
                // Without its settings the library would wait for ever; books labelled the usual way still load.
                Log.Error($"The book repository \"{reference.AssetKey}\" could not be loaded; looking for books labelled \"{PackFormat.BooksLabel}\" instead");
                repository = new ScriptableBookRepository();
            }

            currentRepo = repository;
            isReady = true;
            onRepositoriesCreated?.Invoke();
            UpdateRepository();
        };
    }
}

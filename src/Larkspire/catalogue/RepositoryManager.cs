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

    public delegate void OnBooksAdded(IReadOnlyList<BookData> books);

    [SetByBuilder]
    public AssetReferenceBookRepository? bookBookRepository;

    /// <summary>True once the repository object has loaded; its catalogue may still be loading.</summary>
    public bool isReady;

    private BaseBookRepository? currentRepo;

    private CatalogueLoad? _pendingCatalogue;

    /// <summary>Raised once the repository object has loaded, before its catalogue load starts.</summary>
    public event OnRepositoriesCreated? onRepositoriesCreated;

    /// <summary>
    /// Raised on the main thread when books from a pack added while the app runs have joined the ready repository,
    /// with those books in the pack's order; a library showing the repository should show them too.
    /// </summary>
    public event OnBooksAdded? onBooksAdded;

    /// <summary>True once the repository is ready to take in a pack added while the app runs.</summary>
    public bool CanTakeInPacks => currentRepo?.IsReady() == true && World.Services.TryGet<AssetLoader>(out _);

    /// <summary>The loaded repository, or null while it loads.</summary>
    public static BaseBookRepository? BookRepository => Instance?.currentRepo;

    public void UpdateRepository() => currentRepo?.Init();

    /// <summary>
    /// Takes a pack installed while the app runs into the running catalogue and the repository (read its listing
    /// off the main thread with <see cref="ContentPackFormat"/>), raises <see cref="onBooksAdded"/> and calls
    /// <paramref name="done"/> with the books that joined. Only once <see cref="CanTakeInPacks"/>.
    /// </summary>
    public void TakeInPack(AssetPackListing pack, Action<IReadOnlyList<BookData>> done)
    {
        if (!CanTakeInPacks || currentRepo is not { } repository)
        {
            throw new InvalidOperationException("The book repository is not ready to take in a pack");
        }

        var loader = World.Services.Get<AssetLoader>();
        var locations = loader.Catalogue.TakeIn(pack);
        repository.TakeIn(loader, locations, books =>
        {
            if (books.Count > 0)
            {
                Log.Info($"Books from the content pack {pack.Folder} joined the library: {string.Join(", ", books.Select(b => b.Id))}");
                onBooksAdded?.Invoke(books);
            }

            done(books);
        });
    }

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

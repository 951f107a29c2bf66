/*
 * Checks how RepositoryManager creates the shared book repository, announces it and cleans up
 * after itself. A manager waits for the catalogue, loads the repository settings by key, raises
 * onRepositoriesCreated and lets the repository find its books, which raises
 * OnRepositoryInitialised. The manager and its repository are reached through static properties,
 * so destroying the manager must clear them. Nothing moves on until frames are run, which lets a
 * test subscribe after creating the manager.
 */
using Larkspire.Catalogue;
using Larkspire.ContentPack;
using Larkspire.Engine.Assets;
using Larkspire.Engine.Core;
using static Larkspire.Tests.Catalogue.CatalogueWorld;

namespace Larkspire.Tests.Catalogue;

public sealed class RepositoryManagerTests : IDisposable
{
    private readonly CatalogueWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void An_early_screen_listens_and_a_late_one_goes_straight_to_its_books()
    {
        _world.Install(_world.Pack("starter", [Book("a"), Book("b")], withRepository: true));
        var journal = new List<string>();
        var manager = CreateManager();

        // A screen that starts at once, as the library does.
        Assert.False(manager.isReady);
        // The repository exists when this event is raised but has no books yet, so a screen has to
        // subscribe to the second event from inside the first.
        manager.onRepositoriesCreated += () =>
        {
            var repository = RepositoryManager.BookRepository!;
            journal.Add($"created, ready {repository.IsReady()}");
            repository.OnRepositoryInitialised += () => journal.Add($"initialised with {repository.GetAllBooks().Count}");
        };
        // BookRepository is null until the manager creates it, hence the null check inside the
        // condition.
        _world.Until(() => RepositoryManager.BookRepository?.IsReady() == true);

        Assert.True(manager.isReady);
        Assert.Equal(["created, ready False", "initialised with 2"], journal);
        Assert.IsType<ScriptableBookRepository>(RepositoryManager.BookRepository);
        Assert.Equal(PackFormat.BooksLabel, ((ScriptableBookRepository)RepositoryManager.BookRepository!).dataObjectLabel);
        // One handle stays open while the manager lives and is given back when it is destroyed.
        Assert.Equal(1, _world.Loader.LiveHandleCount);

        GameObject.Destroy(manager.GameObject);
        _world.Frames(1);

        Assert.Null(RepositoryManager.Instance);
        Assert.Null(RepositoryManager.BookRepository);
        Assert.Equal(0, _world.Loader.LiveHandleCount);
    }

    [Fact]
    public void A_second_manager_loads_nothing_and_leaves_the_first_in_place()
    {
        _world.Install(_world.Pack("starter", [Book("a")], withRepository: true));
        var first = CreateManager();
        _world.Until(() => RepositoryManager.BookRepository?.IsReady() == true);

        var second = CreateManager();
        _world.Frames(2);

        Assert.Same(first, RepositoryManager.Instance);
        // The newcomer is destroyed, and the handle count stays at one, so it loaded no settings
        // of its own.
        Assert.False(second.IsAlive);
        Assert.Equal(1, _world.Loader.LiveHandleCount);
    }

    [Fact]
    public void Missing_repository_settings_are_logged_and_the_books_are_found_by_their_usual_label()
    {
        // This pack has books but no repository settings. The manager logs the failure, still
        // raises its event and falls back to a repository that finds the book.
        _world.Install(_world.Pack("starter", [Book("a")]));
        var manager = CreateManager();
        var created = false;
        manager.onRepositoriesCreated += () => created = true;

        _world.Until(() => RepositoryManager.BookRepository?.IsReady() == true);

        Assert.True(manager.isReady);
        Assert.True(created);
        Assert.Single(RepositoryManager.BookRepository!.GetAllBooks());
        Assert.Contains(_world.Messages(LogLevel.Error), m => m.Contains("\"BookRepository\" could not be loaded", StringComparison.Ordinal));
    }

    [Fact]
    public void A_manager_created_while_the_catalogue_is_read_waits_for_it_then_finds_its_books()
    {
        var pack = _world.Pack("starter", [Book("a"), Book("b")], withRepository: true);
        _world.World.MakeCurrent();
        // The load is started by hand so that the manager is created while it is still running. At
        // that point no AssetLoader is registered, so the manager has nothing to load with and
        // must wait.
        var load = CatalogueLoad.Start(_world.World, [pack]);
        var manager = CreateManager();

        Assert.False(load.IsLoaded);
        Assert.False(_world.World.Services.TryGet<AssetLoader>(out _));
        _world.Until(() => RepositoryManager.BookRepository?.IsReady() == true);

        Assert.True(manager.isReady);
        Assert.Equal(2, RepositoryManager.BookRepository!.GetAllBooks().Count);
    }

    [Fact]
    public void A_manager_gone_before_the_catalogue_arrives_loads_nothing()
    {
        var pack = _world.Pack("starter", [Book("a")], withRepository: true);
        _world.World.MakeCurrent();
        var load = CatalogueLoad.Start(_world.World, [pack]);
        var manager = CreateManager();
        GameObject.Destroy(manager.GameObject);

        _world.Until(() => load.IsLoaded);
        // The extra frames give a wait left over from the destroyed manager the chance to go on,
        // which would show up as a repository or a live handle.
        _world.Frames(3);

        Assert.Null(RepositoryManager.BookRepository);
        Assert.Equal(0, _world.Loader.LiveHandleCount);
    }

    private static RepositoryManager CreateManager() =>
        new GameObject("RepositoryManager").AddComponent<RepositoryManager>(m =>
            m.bookBookRepository = new AssetReferenceBookRepository(PackFormat.BookRepositoryKey));
}

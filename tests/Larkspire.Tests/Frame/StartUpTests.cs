/*
 * Checks the app's start: the services come up, the catalogue fills without errors, and the
 * services outlive the scene that was loaded first. Both tests use a fresh harness and must
 * advance it before looking, since the start takes several frames.
 */
using Larkspire.Catalogue;
using Larkspire.Engine.Assets;
using Larkspire.Engine.Core;
using Larkspire.Frame;
using Larkspire.Popups;
using Larkspire.Profiles;
using Larkspire.Tests.Support;

namespace Larkspire.Tests.Frame;

public sealed class StartUpTests : IDisposable
{
    private readonly AppHarness _app = new();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void Start_up_makes_every_service_once_loads_the_starter_library_and_logs_no_error()
    {
        _app.Until(() => RepositoryManager.BookRepository?.IsReady() == true, what: "the catalogue");

        Assert.True(GameManager.IsInitialized);
        Assert.True(PopUpManager.IsInitialized);
        Assert.True(ScreenOrientationManager.IsInitialized);
        Assert.True(ProfileManager.IsInitialized);
        var books = RepositoryManager.BookRepository!.GetAllBooks();
        // A lower bound lets the starter library grow without breaking the test.
        Assert.True(books.Count >= 18, $"only {books.Count} books");
        // Equal counts mean that no two books share an id.
        Assert.Equal(books.Count, books.Select(b => b.Id).Distinct().Count());
        Assert.DoesNotContain(_app.World.Logger.Entries, e => e.Level == LogLevel.Error);
        // Once the start is over, a live asset handle whose description does not name
        // BookRepository counts as a leak.
        Assert.All(_app.World.Services.Get<AssetLoader>().DescribeLiveHandles(), h => Assert.Contains("BookRepository", h, StringComparison.Ordinal));
    }

    [Fact]
    public void The_services_survive_the_start_scene_being_unloaded()
    {
        _app.Frames(2);
        // The empty load list makes this a pure unload, so nothing that arrives could bring the
        // services back.
        GameManager.Instance!.StartChangeScene([], [SceneNames.Start], TransitionType.None, 1f);
        _app.Frames(3);
        Assert.False(_app.World.Scenes.IsLoaded(SceneNames.Start));
        Assert.True(GameManager.IsInitialized);
        Assert.True(PopUpManager.IsInitialized);
        Assert.True(ProfileManager.IsInitialized);
        Assert.True(RepositoryManager.IsInitialized);
        // Inactive objects are searched too, so a navigator that was merely switched off would be
        // found.
        Assert.Empty(_app.World.Scenes.FindObjectsOfType<SceneNavigator>(includeInactive: true));
    }
}

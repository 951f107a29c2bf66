/*
 * Checks that scene loads and unloads are requests carried out by a later RunFrame, and how
 * objects belong to scenes. The constructor registers two builders, which run only when their
 * scene is loaded; the Library one journals its component's callbacks. Tests start an operation,
 * run frames and then inspect the operation, the scene manager and the journal.
 */
using Larkspire.Engine.Core;

namespace Larkspire.Engine.Tests.Core;

public sealed class SceneTests : IDisposable
{
    private const float KFrame = 1 / 60f;
    private readonly World _world = new();
    private readonly List<string> _journal = [];

    public SceneTests()
    {
        _world.Scenes.Register("Library", _ => new GameObject("shelf").AddComponent<Recorder>(r => { r.Journal = _journal; r.Label = "shelf"; }));
        _world.Scenes.Register("Book", _ => new GameObject("page"));
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_load_completes_in_a_later_frame_after_the_scenes_objects_exist()
    {
        _world.RunFrame(KFrame);
        var op = _world.Scenes.LoadSceneAsync("Library")!;
        // Stays at -1 if the operation never completes, which fails the later comparison with the
        // starting frame.
        var completedInFrame = -1L;
        op.Completed += o =>
        {
            completedInFrame = _world.Time.FrameCount;
            _journal.Add(_world.Scenes.FindObjectOfType<Recorder>() is null ? "no objects" : "objects exist");
        };
        var startFrame = _world.Time.FrameCount;
        _world.RunFrame(KFrame);

        Assert.True(completedInFrame > startFrame);
        // Completion is reported between enabling and starting: handlers can already find the
        // scene's objects, but none of them has started or updated.
        Assert.Equal(["shelf:created", "shelf:enabled", "objects exist", "shelf:started", "shelf:update"], _journal);
        Assert.True(_world.Scenes.IsLoaded("Library"));
        Assert.Equal("Library", _world.Scenes.GetSceneByName("Library")!.RootObjects[0].Scene.Name);
    }

    [Fact]
    public void A_load_waits_until_it_may_activate_and_an_unknown_name_yields_nothing()
    {
        // An unregistered name returns null instead of an operation, hence the null-forgiving
        // marks on the loads of known names.
        Assert.Null(_world.Scenes.LoadSceneAsync("Nowhere"));
        var op = _world.Scenes.LoadSceneAsync("Book")!;
        // Held back, the load stays pending however many frames pass; two are run to show it.
        // Allowing activation lets the next frame finish it.
        op.AllowSceneActivation = false;
        _world.RunFrame(KFrame);
        _world.RunFrame(KFrame);
        Assert.False(op.IsDone);
        Assert.False(_world.Scenes.IsLoaded("Book"));
        op.AllowSceneActivation = true;
        _world.RunFrame(KFrame);
        Assert.True(op.IsDone);
    }

    [Fact]
    public void Unloading_destroys_the_scenes_objects_but_not_those_that_survive_loads()
    {
        _world.Scenes.LoadSceneAsync("Library");
        _world.RunFrame(KFrame);
        var scene = _world.Scenes.GetSceneByName("Library")!;
        // Making Library active puts the keeper into it, so the keeper has to be moved out to
        // survive the unload.
        _world.Scenes.SetActiveScene(scene);
        var keeper = new GameObject("keeper");
        _world.DontDestroyOnLoad(keeper);
        // Single throws if there is more than one root, so this also shows that the keeper has
        // already left the scene.
        var shelf = scene.RootObjects.Single();

        var op = _world.Scenes.UnloadSceneAsync("Library")!;
        Assert.True(shelf.IsAlive);
        _world.RunFrame(KFrame);

        Assert.True(op.IsDone);
        Assert.False(shelf.IsAlive);
        Assert.True(keeper.IsAlive);
        Assert.Equal("shelf:destroyed", _journal[^1]);
        Assert.False(_world.Scenes.IsLoaded("Library"));
        // The unloaded scene was the active one, so another must have taken its place. Unloading
        // it again finds nothing and returns null.
        Assert.NotEqual(scene, _world.Scenes.ActiveScene);
        Assert.Null(_world.Scenes.UnloadSceneAsync("Library"));
    }

    [Fact]
    public void New_objects_go_into_the_active_scene()
    {
        _world.Scenes.LoadSceneAsync("Book");
        _world.RunFrame(KFrame);
        _world.Scenes.SetActiveScene(_world.Scenes.GetSceneByName("Book")!);
        Assert.Equal("Book", new GameObject("x").Scene.Name);
    }
}

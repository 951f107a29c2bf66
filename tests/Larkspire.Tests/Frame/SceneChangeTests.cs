/*
 * Runs scene changes in an app harness, frame by frame, and checks which scenes load and unload,
 * in what order, and how the overlay, the popups and a second request behave meanwhile. The
 * constructor registers three small scenes whose roots carry a SceneWitness, then moves the app
 * from the start scene to Library, where the tests begin. A witness writes to the shared _journal
 * when it is destroyed, so the journal shows the unload order. Tests make a request through
 * GameManager or SceneChangeGuard, then advance the app with Frames or Until before they look at
 * the result.
 */
using Larkspire.Engine.Core;
using Larkspire.Frame;
using Larkspire.Popups;
using Larkspire.Tests.Support;

namespace Larkspire.Tests.Frame;

public sealed class SceneChangeTests : IDisposable
{
    private readonly List<string> _journal = [];
    private readonly AppHarness _app;

    public SceneChangeTests()
    {
        // The hook is static and outlives a test instance, so one set by an earlier test would
        // otherwise run during this one.
        SceneWitness.OnDestroy = null;
        _app = new AppHarness(host =>
        {
            foreach (var name in new[] { "Library", "Book", "AudioScene" })
            {
                // The builder hands the same list to the witness of all three scenes, so entries
                // from different scenes stand in one sequence.
                host.World.Scenes.Register(name, _ => new GameObject(name + "Root").AddComponent<SceneWitness>(w => { w.Journal = _journal; w.SceneName = name; }));
            }
        });
        _app.Frames(2);
        GameManager.Instance!.StartChangeScene(["Library"], [SceneNames.Start], TransitionType.None, 1f);
        _app.Frames(2);
        // Drops whatever the set-up wrote, so that a test finds only entries from its own changes.
        _journal.Clear();
    }

    private GameManager Manager => GameManager.Instance!;

    public void Dispose() => _app.Dispose();

    [Fact]
    public void A_change_without_overlay_happens_at_once_and_sets_no_trigger()
    {
        Manager.StartChangeScene(["Book"], ["Library"], TransitionType.None, 1f);
        _app.Frames(1);

        Assert.False(_app.World.Scenes.IsLoaded("Library"));
        Assert.True(_app.World.Scenes.IsLoaded("Book"));
        Assert.Equal("Book", _app.World.Scenes.ActiveScene.Name);
        // Overlay scenes carry the name of their TransitionType value, so a loaded scene whose
        // name parses as one would be an overlay.
        Assert.DoesNotContain(_app.World.Scenes.LoadedScenes, s => Enum.TryParse<TransitionType>(s.Name, out _));
        Assert.Null(Manager._CurrentTransitionEventHandler);
    }

    [Theory]
    [InlineData(TransitionType.CrossFade)]
    [InlineData(TransitionType.CircleSwipe)]
    [InlineData(TransitionType.CurtainClose)]
    public void Listening_mode_sets_has_loaded_once_for_the_overlay_and_once_per_new_scene(TransitionType overlay)
    {
        var triggers = 0;
        Manager.StartChangeScene(["Book", "AudioScene"], ["Library"], overlay, 1f);
        // The overlay arrives some frames after the request. Without this wait the handler could
        // still be null, and the later wait for the overlay to be unloaded would be met before it
        // had loaded.
        _app.Until(() => Manager._CurrentTransitionEventHandler is { IsAlive: true }, what: "the overlay's handler");
        var handler = Manager._CurrentTransitionEventHandler!;

        // Only the overlay's own "HasLoaded" moves it on from waiting; the two content scenes give the others.
        Assert.Equal("Cover", handler._Animator!.CurrentStateInfo.Name);
        // Subscribing after the state has become "Cover" leaves the overlay's own trigger out of
        // the count. Book and AudioScene then give one each, hence 2.
        handler.EndTransitionRequested += () => triggers++;
        _app.Until(() => !_app.World.Scenes.IsLoaded(overlay.ToString()), what: "the overlay to unload itself");

        Assert.Equal(2, triggers);
        Assert.True(_app.World.Scenes.IsLoaded("Book"));
        Assert.True(_app.World.Scenes.IsLoaded("AudioScene"));
        Assert.False(_app.World.Scenes.IsLoaded("Library"));
        // The last name in the load list is expected to become the active scene, here AudioScene
        // rather than Book.
        Assert.Equal("AudioScene", _app.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void The_overlay_stays_covered_until_every_new_scene_has_loaded()
    {
        Manager.StartChangeScene(["Book", "AudioScene"], ["Library"], TransitionType.CurtainClose, 1f);
        _app.Until(() => _journal.Contains("Library:destroyed"), what: "the old scene to unload");
        // The cover is fetched while the overlay is certain to be needed, at the moment the old
        // scene has gone, and the same object is then watched until its coverage drops below 1.
        var cover = _app.World.Scenes.FindObjectOfType<TransitionCover>()!;
        Assert.Equal(1f, cover.Coverage);
        _app.Until(() => cover.Coverage < 1f, what: "uncovering");
        Assert.True(_app.World.Scenes.IsLoaded("Book") && _app.World.Scenes.IsLoaded("AudioScene"));
    }

    [Fact]
    public void Popups_open_when_the_screen_is_covered_are_gone_before_the_old_scenes_unload()
    {
        var popups = PopUpManager.Instance!;
        var first = popups.OpenDefault("one")!;
        var waiting = popups.Queue(DefaultPopup.CreateTemplate());
        // Runs inside the destruction of Library, just before its own entry is written, so the
        // journal should read "popups gone", "Library:destroyed". Checking after the change alone
        // would not show which went first.
        SceneWitness.OnDestroy = () => _journal.Add(first.IsAlive || waiting.IsAlive ? "popup still there" : "popups gone");
        Manager.StartChangeScene(["Book"], ["Library"], TransitionType.CircleSwipe, 1f);
        _app.Until(() => _app.World.Scenes.IsLoaded("Book"), what: "the new scene");

        Assert.Contains("popups gone", _journal);
        Assert.DoesNotContain("popup still there", _journal);
        Assert.Empty(popups.PopUps);
        Assert.Empty(popups.Waiting);
    }

    [Fact]
    public void A_popup_manager_that_has_gone_is_no_longer_told_of_scene_changes()
    {
        var popups = PopUpManager.Instance!;
        var hides = 0;
        // Attached before the manager is destroyed, so a hide raised by the destruction itself
        // would also spoil the expected 0.
        popups.OnHide += () => hides++;
        GameObject.Destroy(popups.GameObject);
        _app.Frames(2);

        Manager.StartChangeScene(["Book"], ["Library"], TransitionType.None, 1f);
        _app.Frames(2);

        Assert.True(_app.World.Scenes.IsLoaded("Book"));
        Assert.Equal(0, hides);
    }

    [Theory]
    [InlineData("NoSuchScene")]
    [InlineData("")]
    public void An_overlay_uncovers_on_its_own_when_the_change_loads_no_known_scene(string load)
    {
        // An empty argument becomes an empty list, a change that only unloads; "NoSuchScene"
        // becomes a list of one name that cannot be loaded. In neither case does a new scene
        // arrive to trigger the uncovering.
        string[] toLoad = load.Length == 0 ? [] : [load];
        Manager.StartChangeScene(toLoad, ["Library"], TransitionType.CircleSwipe, 1f);
        _app.Until(() => Manager._CurrentTransitionEventHandler is { IsAlive: true }, what: "the overlay's handler");
        _app.Until(() => !_app.World.Scenes.IsLoaded(nameof(TransitionType.CircleSwipe)), what: "the overlay to end");
        Assert.False(_app.World.Scenes.IsLoaded("Library"));
    }

    [Fact]
    public void Back_from_listening_unloads_the_listening_layer_then_the_book()
    {
        Manager.StartChangeScene(["Book", "AudioScene"], ["Library"], TransitionType.None, 1f);
        _app.Frames(2);
        // The first change destroyed Library, and that entry would otherwise precede the two
        // expected ones.
        _journal.Clear();
        Manager.StartChangeScene(["Library"], ["AudioScene", "Book"], TransitionType.None, 1f);
        _app.Frames(2);
        // The expected order is that of the unload list passed in, AudioScene before Book.
        Assert.Equal(["AudioScene:destroyed", "Book:destroyed"], _journal.Where(j => j.EndsWith(":destroyed", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_stale_overlay_handler_is_never_triggered_and_an_unknown_scene_is_skipped()
    {
        Manager.StartChangeScene(["Book"], ["Library"], TransitionType.CrossFade, 2f);
        _app.Until(() => Manager._CurrentTransitionEventHandler is { IsAlive: true });
        var handler = Manager._CurrentTransitionEventHandler!;
        // The last argument of the request reaches the overlay's animator as its speed.
        Assert.Equal(2f, handler._Animator!.Speed);
        _app.Until(() => !handler.IsAlive, what: "the overlay to end");
        var triggers = 0;
        // The handler is already dead here, so a count above 0 would mean the next change had
        // reached for the old overlay.
        handler.EndTransitionRequested += () => triggers++;

        Manager.StartChangeScene(["Library", "NoSuchScene"], ["Book"], TransitionType.None, 1f);
        _app.Frames(2);
        Assert.Equal(0, triggers);
        Assert.True(_app.World.Scenes.IsLoaded("Library"));
        // Skipping the unknown name must leave no log entry at any level, not merely no error.
        Assert.DoesNotContain(_app.World.Logger.Entries, e => e.Message.Contains("NoSuchScene", StringComparison.Ordinal));
    }

    /// <summary>
    /// The point the first change has reached when the second is requested. It is public because a
    /// public test method takes it as a parameter.
    /// </summary>
    public enum Moment
    {
        SameFrame,
        Covering,
        Covered,
        Uncovering,
    }

    /// <summary>
    /// The way back asked for while the way in is still under way: until the screen is covered the newer request
    /// takes the place of the older one; after that it waits for the overlay to go and runs on its own.
    /// </summary>
    [Theory]
    [InlineData(Moment.SameFrame, TransitionType.CurtainClose)]
    [InlineData(Moment.Covering, TransitionType.None)]
    [InlineData(Moment.Covering, TransitionType.CircleSwipe)]
    [InlineData(Moment.Covered, TransitionType.CurtainClose)]
    [InlineData(Moment.Covered, TransitionType.None)]
    [InlineData(Moment.Uncovering, TransitionType.CircleSwipe)]
    public void A_request_during_a_change_leaves_one_overlay_and_ends_with_the_newest_lists(Moment when, TransitionType second)
    {
        // Attached before the first request, so that its counts take in both changes from their
        // beginning.
        var watch = SceneWatch.Attach(_app.World);
        var way = Manager.StartChangeScene(["Book"], ["Library"], TransitionType.CurtainClose, 1f);
        // SameFrame has no case: the second request then follows the first with no frame between
        // them.
        switch (when)
        {
            case Moment.Covering:
                _app.Until(() => OverlayState() == "Cover", what: "the covering");
                break;
            case Moment.Covered:
                _app.Until(() => OverlayState() == "Covered", what: "the screen to be covered");
                break;
            case Moment.Uncovering:
                _app.Until(() => OverlayState() == "Uncover", what: "the uncovering");
                break;
        }

        var back = Manager.StartChangeScene(["Library"], ["Book"], second, 1f);
        _app.Until(() => back.HasEnded, what: "the way back to end");
        // Further frames give a leftover overlay or a late load the chance to appear before the
        // final state is checked.
        _app.Frames(30);

        // The older change must report its end even when the newer one took its place, or code
        // waiting on it would wait for ever.
        Assert.True(way.HasEnded);
        Assert.Equal(["Library"], _app.World.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal(0, watch.OverlaysNow);
        Assert.True(watch.MostOverlaysAtOnce <= 1, $"{watch.MostOverlaysAtOnce} overlays at once");
        Assert.Equal(1, watch.MostOfOneNameAtOnce);
        Assert.DoesNotContain(_app.World.Logger.Entries, e => e.Level >= LogLevel.Warning);
        // Book loads only behind a covered screen. A request made in the same frame or during
        // covering replaces the first one in time, so Book has no entry and counts 0; from Covered
        // on it has been loaded once.
        var bookShown = when is Moment.Covered or Moment.Uncovering;
        Assert.Equal(bookShown ? 1 : 0, watch.Loads.GetValueOrDefault("Book"));
    }

    [Fact]
    public void A_guard_ignores_its_control_until_the_change_it_started_has_ended_then_opens_again()
    {
        var guard = new SceneChangeGuard();
        var firsts = 0;
        guard.TryChange(["Book"], ["Library"], TransitionType.CircleSwipe, 1f, () => firsts++);
        _app.Until(() => OverlayState() == "Covered", what: "the screen to be covered");
        // The guard is still shut, so this request is dropped together with its callback: firsts
        // stays at 1 and AudioScene does not load.
        guard.TryChange(["AudioScene"], [], TransitionType.CircleSwipe, 1f, () => firsts++);
        Assert.True(guard.IsShut);

        _app.Until(() => !guard.IsShut, what: "the change to end");
        // Running on after the guard has opened shows that the refused request was not kept for
        // later.
        _app.Frames(60);
        Assert.Equal(["Book"], _app.World.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal(1, firsts);

        guard.TryChange(["Library"], ["Book"], TransitionType.None, 1f, () => firsts++);
        _app.Frames(2);
        Assert.Equal(["Library"], _app.World.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal(2, firsts);
    }

    [Theory]
    [InlineData("an overlay scene without its handler")]
    [InlineData("no overlay scene of that name")]
    public void A_change_whose_overlay_cannot_run_happens_without_it_and_says_so(string fault)
    {
        var overlay = TransitionType.CrossFade;
        if (fault == "no overlay scene of that name")
        {
            // A cast accepts a number without checking it against the enum, which lets the test
            // ask for an overlay that has no scene.
            overlay = (TransitionType)7;
        }
        else
        {
            // Registering the name again makes the overlay scene load with a bare object, so it
            // arrives but brings no handler.
            _app.World.Scenes.Register(nameof(TransitionType.CrossFade), _ => new GameObject("Empty"));
        }

        var change = Manager.StartChangeScene(["Book"], ["Library"], overlay, 1f);
        _app.Until(() => change.HasEnded, what: "the change to end");
        _app.Frames(2);

        Assert.Equal(["Book"], _app.World.Scenes.LoadedScenes.Select(s => s.Name));
        // The change completes in both cases, so the error entry is what tells a maintainer that
        // the overlay failed.
        Assert.Contains(_app.World.Logger.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("overlay", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_application_root_removes_itself_and_makes_no_second_set_of_services()
    {
        var servicesBefore = _app.World.Scenes.FindObjectsOfType<PopUpManager>(includeInactive: true).Count;
        // The second root is given its own service templates, so it has what it would need to make
        // a second set. The unchanged PopUpManager count therefore shows that it held back.
        _app.World.Scenes.Register("Another", _ => new GameObject("SecondRoot").AddComponent<GameManager>(g => g.SystemObjectTemplates = SystemObjects.Templates()));
        var first = Manager;
        Manager.LoadScene("Another", true);
        _app.Frames(3);

        Assert.Same(first, GameManager.Instance);
        Assert.Equal(servicesBefore, _app.World.Scenes.FindObjectsOfType<PopUpManager>(includeInactive: true).Count);
        // The root object stays in its scene; only the GameManager component on it has gone.
        Assert.Null(_app.World.Scenes.GetSceneByName("Another")!.RootObjects[0].GetComponent<GameManager>());
    }

    /// <summary>
    /// Gives null while there is no live handler, so a wait comparing it with a state name simply
    /// goes on instead of failing.
    /// </summary>
    private string? OverlayState() =>
        Manager._CurrentTransitionEventHandler is { IsAlive: true } handler ? handler._Animator!.CurrentStateInfo.Name : null;

    private sealed class SceneWitness : Component
    {
        public static Action? OnDestroy { get; set; }

        public List<string> Journal { get; set; } = [];

        public string SceneName { get; set; } = "";

        /// <summary>
        /// The hook runs before the journal entry, so anything it writes comes ahead of this
        /// scene's "destroyed" line.
        /// </summary>
        protected override void OnDestroyed()
        {
            OnDestroy?.Invoke();
            Journal.Add($"{SceneName}:destroyed");
        }
    }
}

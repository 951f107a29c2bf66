/*
 * Runs a FrameLoop over a fake window that records each rest instead of sleeping, so a test can
 * see whether the loop would wait and for how long. Make puts the world into a named state, Settle
 * runs frames until start-up effects have passed and clears the recorded rests, and a final
 * RestWhileStill is the decision under test. An empty list of rests means the next frame is drawn
 * at once, and a null entry means a wait without a time limit. The fixed clock makes each frame a
 * sixtieth of a second.
 */
using System.Collections;
using System.Numerics;
using Larkspire.Engine.Animation;
using Larkspire.Engine.Core;
using Larkspire.Engine.Hosting;
using Larkspire.Engine.Hosting.Automation;
using Larkspire.Engine.Input;
using Larkspire.Engine.Rendering;
using Larkspire.Engine.Tests.UI;
using Larkspire.Engine.UI;
using AnimationProbe = Larkspire.Engine.Tests.Animation.Probe;
using Controllers = Larkspire.Engine.Tests.Animation.Controllers;

namespace Larkspire.Engine.Tests.Hosting;

/// <summary>Whether the frame loop draws the next frame at once or lets a window that can rest wait.</summary>
public sealed class RestTests : IDisposable
{
    private readonly UIFixture _ui = new();
    private readonly RestingWindow _window = new();
    private readonly InputInjector _injector = new();
    private readonly FrameLoop _loop;

    public RestTests()
    {
        _loop = new FrameLoop(_ui.World, _window, new FixedStepClock(), _injector);
        _ui.NewCanvas();
        // The first frames bring new input and a new canvas, either of which may count as
        // movement; settling starts each test from a still world.
        Settle();
    }

    /// <summary>
    /// Each name must have a case in Make, which throws for one it does not know.
    /// </summary>
    public static TheoryData<string> Moving => ["animator playing", "tween", "routine waiting a frame", "routine waiting a condition", "work queued for the main thread", "scene load", "pointer moved", "key pressed", "script input"];

    public void Dispose() => _ui.Dispose();

    [Theory]
    [MemberData(nameof(Moving))]
    public void Something_moving_or_new_input_draws_the_next_frame_at_once(string what)
    {
        Make(what);
        _loop.RunFrame();

        _loop.RestWhileStill();

        Assert.Empty(_window.Rests);
        // The loop can refuse to rest for two reasons: something in the world is moving, or
        // MayRest is false, as when input is new. Either will do.
        Assert.True(_loop.LastRest.Moving || !_loop.MayRest, what);
    }

    [Fact]
    public void With_nothing_moving_the_window_waits_without_a_time_limit()
    {
        var animator = new GameObject("Popup", _ui.World.Scenes.ActiveScene.RootObjects[0]);
        animator.AddComponent<AnimationProbe>();
        // The popup's controller is loaded but never told to show, so an animator that merely
        // exists must not keep the window awake.
        animator.AddComponent<Animator>().Controller = Controllers.Popup();
        Settle();

        _loop.RestWhileStill();

        Assert.Equal([null], _window.Rests);
    }

    [Fact]
    public void A_collection_asked_for_runs_once_when_the_window_next_rests_and_not_while_it_moves()
    {
        _ui.World.CollectGarbageAtRest();
        Make("tween");
        _loop.RunFrame();
        _loop.RestWhileStill();
        Assert.Equal(0, _loop.CollectionsAtRest);

        // Taken before Settle, because Settle also rests between frames and the collection may
        // already run there. The count of exactly 1 below then shows that later rests do not
        // repeat it.
        var collections = GC.CollectionCount(1);
        Settle(30);
        _loop.RestWhileStill();

        Assert.Equal(1, _loop.CollectionsAtRest);
        // The count for generation 1 includes collections of older generations too. It is a lower
        // bound because the runtime may collect on its own in the meantime.
        Assert.True(GC.CollectionCount(1) >= collections + 2);
    }

    [Fact]
    public void Once_an_animation_ends_the_window_waits_again()
    {
        Make("animator playing");
        Settle(30);

        _loop.RestWhileStill();

        Assert.Single(_window.Rests);
    }

    [Fact]
    public void A_routine_waiting_seconds_wakes_the_window_when_they_have_passed()
    {
        var owner = new GameObject("Owner").AddComponent<Owner>();
        owner.StartRoutine(Wait(2f));
        Settle();

        _loop.RestWhileStill();

        var timeout = Assert.Single(_window.Rests);
        // Settle has used three frames, 0.05 s, of the 2 s, so about 1.95 s should remain; the
        // range allows one frame more.
        Assert.InRange(timeout!.Value, 2 - (4 / 60.0), 2);
    }

    [Fact]
    public void A_focused_text_field_wakes_the_window_for_its_next_caret_blink()
    {
        var field = UIFixture.Box(_ui.World.Scenes.ActiveScene.RootObjects[0], "Field", 0, 0, 300, 60).AddComponent<InputField>();
        Settle();
        field.Focus();
        Settle();

        _loop.RestWhileStill();

        var timeout = Assert.Single(_window.Rests);
        // The caret changes twice in a blink, so half a blink period is the longest wait: at one
        // blink a second, 0.5 s.
        Assert.InRange(timeout!.Value, 0, 0.5 / field.CaretBlinkRate);

        // A field left waiting stops blinking: its caret stays shown and the window waits for input alone.
        Settle((int)(field.CaretBlinkSeconds * 60) + 60);
        // The frames just run cover the whole blinking time plus one second, and Settle has
        // cleared the earlier rests, so the one found below is from this call.
        _loop.RestWhileStill();
        Assert.Null(Assert.Single(_window.Rests));
    }

    [Fact]
    public void Work_in_the_background_lets_the_window_rest_until_its_completion_is_posted_and_wakes_it()
    {
        var work = new HeldWork(_ui.World.MainThread);
        _ui.World.Background = work;
        var completed = false;
        work.Run(() => 1, _ => completed = true, _ => { });
        Settle();
        // Set only after settling, because the hook runs in the first rest that comes and Settle
        // rests as well.
        _window.WhileResting = work.Finish;

        _loop.RestWhileStill();

        Assert.Equal([null], _window.Rests);
        // Finishing during the rest posts the completion to the main thread's queue, and that post
        // is what wakes the window.
        Assert.Equal(1, _window.Wakes);
        // The completion is now queued but has not run, so the loop must not rest again; the next
        // frame runs it.
        _loop.RestWhileStill();
        Assert.True(_loop.LastRest.Moving);
        _loop.RunFrame();
        Assert.True(completed);
    }

    [Fact]
    public void A_window_that_cannot_rest_draws_every_frame()
    {
        var loop = new FrameLoop(_ui.World, new HeadlessLikeWindow(), new FixedStepClock(), _injector);
        // Two frames with the same input rule out new input as the reason why MayRest is false.
        loop.RunFrame();
        loop.RunFrame();

        Assert.False(loop.MayRest);
    }

    private static IEnumerator Wait(float seconds)
    {
        yield return new WaitForSeconds(seconds);
    }

    private static IEnumerator EveryFrame()
    {
        while (true)
        {
            yield return null;
        }
    }

    /// <summary>Runs frames as the host's run does, until the loop has seen the same input twice; forgets the rests taken.</summary>
    private void Settle(int frames = 3)
    {
        // Resting comes before the frame, so the input a test sets afterwards is first read by the
        // next RunFrame.
        for (var i = 0; i < frames; i++)
        {
            _loop.RestWhileStill();
            _loop.RunFrame();
        }

        _window.Rests.Clear();
    }

    private void Make(string what)
    {
        var root = _ui.World.Scenes.ActiveScene.RootObjects[0];
        switch (what)
        {
            case "animator playing":
                var popup = new GameObject("Popup", root);
                popup.AddComponent<AnimationProbe>();
                var animator = popup.AddComponent<Animator>();
                animator.Controller = Controllers.Popup();
                // The animator first comes to rest in its starting state, so that the movement
                // seen later comes from Show alone.
                Settle();
                animator.SetBool("Show", true);
                break;
            case "tween":
                Tweener.Of(root).Float(0, 1, 1, _ => { });
                break;
            case "routine waiting a frame":
                new GameObject("Owner").AddComponent<Owner>().StartRoutine(EveryFrame());
                break;
            case "routine waiting a condition":
                // The condition never holds, so the routine has to be asked again each frame and
                // can have no wake-up time.
                new GameObject("Owner").AddComponent<Owner>().StartRoutine(WaitFor(() => false));
                break;
            case "work queued for the main thread":
                // Each run posts itself again, so the queue is never empty when the loop looks at
                // it.
                void Again() => _ui.World.MainThread.Post(Again);
                Again();
                break;
            case "scene load":
                _ui.World.Scenes.Register("Next", _ => { });
                // Holding back the activation keeps the load unfinished for the whole test.
                _ui.World.Scenes.LoadSceneAsync("Next")!.AllowSceneActivation = false;
                break;
            case "pointer moved":
                _window.Input = new InputFrame(new Vector2(40, 40), false);
                break;
            case "key pressed":
                // The window returns this same input each time it is read, so the key counts as
                // pressed in each frame.
                _window.Input = new InputFrame(Vector2.Zero, false, KeysPressed: [Key.Enter]);
                break;
            case "script input":
                _injector.InCharge = true;
                break;
            default:
                throw new ArgumentException(what);
        }

        Settle();
        // Settling makes the first position old input, so the real move, from 40 to 80 across, has
        // to come after it.
        if (what is "pointer moved")
        {
            _window.Input = new InputFrame(new Vector2(80, 40), false);
        }
    }

    private static IEnumerator WaitFor(Func<bool> condition)
    {
        yield return new WaitUntil(condition);
    }

    private sealed class Owner : Component;

    /// <summary>Background work that finishes when told to, posting its completion as a worker thread would.</summary>
    private sealed class HeldWork(MainThreadQueue queue) : IBackgroundWork
    {
        private readonly List<Action> _held = [];

        public int InFlight => _held.Count;

        /// <summary>
        /// Nothing runs here. The work and its completion are held as one action, which runs when
        /// the main thread's queue gets to it.
        /// </summary>
        public void Run<T>(Func<T> work, Action<T> completeOnMainThread, Action<Exception> failOnMainThread) =>
            _held.Add(() => completeOnMainThread(work()));

        public void Finish()
        {
            // The list is copied and emptied first, so work started by a completion would wait for
            // the next Finish.
            var held = _held.ToArray();
            _held.Clear();
            foreach (var completion in held)
            {
                queue.Post(completion);
            }
        }
    }

    /// <summary>A window that records its rests instead of waiting.</summary>
    private sealed class RestingWindow : IHostWindow
    {
        private readonly Backends.Headless.RecordingRenderer _renderer = new();

        public List<double?> Rests { get; } = [];

        /// <summary>Runs while the window rests, as another thread would.</summary>
        public Action? WhileResting { get; set; }

        public int Wakes { get; private set; }

        public InputFrame Input { get; set; } = new(Vector2.Zero, false);

        public Vector2 DrawableSize => new(1280, 800);

        public bool CloseRequested => false;

        public bool CanTakeScreenshots => false;

        public bool CanRest => true;

        public InputFrame ReadInput() => Input;

        public IRenderer BeginFrame(Color background) => _renderer;

        public void EndFrame()
        {
        }

        public void Rest(double? timeoutSeconds)
        {
            Rests.Add(timeoutSeconds);
            // The hook is cleared before it is called, so it acts in one rest only, even if it
            // leads to another.
            var whileResting = WhileResting;
            WhileResting = null;
            whileResting?.Invoke();
        }

        public void Wake() => Wakes++;

        public void Resize(int width, int height)
        {
        }

        public void ToggleFullscreen()
        {
        }

        public void RequestScreenshot(string path, Action<string?> completed) => completed("no screenshots here");

        public void Dispose()
        {
        }
    }

    /// <summary>
    /// Declares no CanRest, Rest or Wake, so the defaults of the interface apply; those defaults
    /// are what the test of a window that cannot rest relies on.
    /// </summary>
    private sealed class HeadlessLikeWindow : IHostWindow
    {
        public Vector2 DrawableSize => new(1280, 800);

        public bool CloseRequested => false;

        public bool CanTakeScreenshots => false;

        public InputFrame ReadInput() => new(Vector2.Zero, false);

        public IRenderer BeginFrame(Color background) => new Backends.Headless.RecordingRenderer();

        public void EndFrame()
        {
        }

        public void Resize(int width, int height)
        {
        }

        public void ToggleFullscreen()
        {
        }

        public void RequestScreenshot(string path, Action<string?> completed) => completed("no screenshots here");

        public void Dispose()
        {
        }
    }
}

/*
 * Plays touch, wheel and key input through a GestureBench frame by frame and checks what the
 * gesture recognizers report. A test adds its recognizers first, then sends input, then reads the
 * bench's journal of "name:state" entries, since a state is recorded only for a recognizer already
 * added. Time is counted in frames, 60 to the second, so a wait of 0.15 seconds is 9 frames. xUnit
 * creates the class anew for each test case, so no case sees another's journal or scene. The tap
 * tests share one chain of recognizers that wait for each other, built by AddTapChain.
 */
using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Input;
using Larkspire.Engine.Input.Gestures;

namespace Larkspire.Engine.Tests.Input;

public sealed class GestureRecognitionTests : IDisposable
{
    /// <summary>
    /// A point on the page picture and well clear of the "Next" button, which covers x 1000 to 1120
    /// and y 600 to 680, so input starting here does not start on a control.
    /// </summary>
    private static readonly Vector2 KPage = new(400, 300);
    private readonly GestureBench _bench = new();

    public void Dispose() => _bench.Dispose();

    /// <summary>Taps as "at x, after seconds" pairs; each line of the table is one stream.</summary>
    [Theory]
    [InlineData("one tap", "0 0", "single")]
    [InlineData("two quick taps", "0 0, 0 0.15", "double")]
    [InlineData("three quick taps", "0 0, 0 0.15, 0 0.15", "triple")]
    [InlineData("four quick taps", "0 0, 0 0.15, 0 0.15, 0 0.15", "triple single")]
    [InlineData("two taps too far apart in time", "0 0, 0 0.6", "single single")]
    [InlineData("a second tap far off", "0 0, 120 0.15", "single")]
    [InlineData("a double tap, a pause, a single tap", "0 0, 0 0.15, 0 0.6", "double single")]
    public void Tap_counts_are_told_apart_by_their_timing_and_place(string stream, string taps, string expected)
    {
        // The chain makes each shorter tap wait for the longer one to fail, so a stream of taps
        // yields one name per group and not one per tap.
        var (single, _, _) = AddTapChain();
        foreach (var tap in taps.Split(", "))
        {
            // "0 0.15" gives an x offset of 0 and a wait of 0.15 seconds. The wait comes before
            // the tap, so it is the gap since the previous finger was lifted.
            var parts = tap.Split(' ').Select(float.Parse).ToArray();
            _bench.Wait(parts[1]);
            _bench.Tap(KPage + new Vector2(parts[0], 0));
        }

        // The last group may still be waiting for another tap. A second without fingers lets every
        // such wait run out before the journal is read.
        _bench.Wait(1);
        // Cuts "double:Ended" down to "double" and joins the names in the order they were
        // reported. Assert.True is used for its message, which names the stream and shows the
        // whole journal.
        Assert.True(expected == string.Join(' ', _bench.Journal.Where(e => e.EndsWith(":Ended", StringComparison.Ordinal)).Select(e => e[..e.IndexOf(':')])), stream + ": " + string.Join(", ", _bench.Journal));
        Assert.Equal(GestureState.Possible, single.State);
    }

    /// <summary>
    /// "Held too long" keeps the finger down for 1 + 40 frames, about 0.68 seconds. "Moved while
    /// down" shifts it 30 pixels after the first frame.
    /// </summary>
    [Theory]
    [InlineData("held too long", 40, 0)]
    [InlineData("moved while down", 2, 30)]
    public void A_press_that_is_not_a_tap_counts_for_nothing(string stream, int heldFrames, float move)
    {
        AddTapChain();
        _bench.Frames(1, KPage);
        _bench.Frames(heldFrames, KPage + new Vector2(move, 0));
        _bench.Frame();
        _bench.Wait(1);

        // The journal must be quite empty: a tap that fails raises no state change at all.
        Assert.True(_bench.Journal.Count == 0, stream + ": " + string.Join(", ", _bench.Journal));
    }

    [Fact]
    public void A_waiting_tap_is_recognized_only_once_the_longer_tap_it_waits_for_has_failed()
    {
        var (single, doubleTap, _) = AddTapChain();
        _bench.Tap(KPage);
        // 12 frames after the lift a second tap could still come, so the single tap must stay
        // silent.
        _bench.Wait(0.2);
        Assert.Empty(_bench.Journal);

        _bench.Wait(0.6);
        Assert.Equal(["single:Ended"], _bench.Journal);
        // The report comes long after the lift, yet it must carry the place of the tap itself.
        Assert.Equal(KPage, single.Position);

        _bench.Journal.Clear();
        _bench.Tap(KPage);
        _bench.Tap(KPage);
        // Two taps are enough for the double, but it waits in turn for the triple, so it is still
        // Possible and unreported until the further wait below.
        Assert.Empty(_bench.Journal);
        Assert.Equal(GestureState.Possible, doubleTap.State);
        _bench.Wait(0.6);
        Assert.Equal(["double:Ended"], _bench.Journal);
    }

    [Fact]
    public void The_world_rests_while_a_tap_waits_and_wakes_when_its_window_closes()
    {
        AddTapChain();
        _bench.Tap(KPage);
        var rest = Settle();

        Assert.False(rest.Moving);
        // A missing wake time becomes NaN, which lies outside the range and so fails the check
        // too. The world must ask to be woken when the tap's window closes, or a resting host
        // would never report the tap.
        Assert.InRange(rest.WakeInSeconds ?? double.NaN, 0.1, 0.36);

        _bench.Wait(1);
        rest = Settle();
        Assert.False(rest.Moving);
        Assert.True(rest.WakeInSeconds is null, $"wakes in {rest.WakeInSeconds}");
    }

    /// <summary>
    /// What the world says after one more frame, once it says nothing moves (the press's own fading ends first);
    /// what earlier frames reported is dropped, since the headless host does not ask between frames.
    /// </summary>
    private Rest Settle()
    {
        Rest rest;
        // At most ten frames are run. If the world still moves after that, the last answer is
        // returned with Moving set, and the caller's own assertion fails instead of the loop
        // hanging.
        var frames = 0;
        do
        {
            // Read only to discard what earlier frames left, so that the next reading covers a
            // single frame.
            _bench.World.TakeRest();
            _bench.Frame();
            rest = _bench.World.TakeRest();
        }
        while (rest.Moving && ++frames < 10);

        return rest;
    }

    [Theory]
    [InlineData(true, 100, 200, 60, "pan:Ended pan:InProgress pinch:Ended pinch:InProgress")]
    [InlineData(true, 100, 50, -40, "pan:Ended pan:InProgress pinch:Ended pinch:InProgress")]
    [InlineData(false, 100, 200, 0, "pinch:Ended pinch:InProgress")]
    public void A_pinch_and_a_pan_run_together_only_when_allowed(bool allowed, float from, float to, float expectedMove, string expected)
    {
        var pan = _bench.Add("pan", new PanGestureRecognizer());
        var pinch = _bench.Add("pinch", new ScaleGestureRecognizer());
        // Without this permission the pinch shuts the pan out. That is why the third case expects
        // no sideways movement although the fingers' middle moves 60 pixels.
        if (allowed)
        {
            pan.AllowSimultaneous(pinch);
        }

        var scale = 1f;
        var moved = Vector2.Zero;
        // Each report carries only the step since the last one, so scale steps are multiplied and
        // pan steps added. Fingers going from 100 to 200 pixels apart must come to 2, from 100 to
        // 50 to 0.5.
        pinch.StateChanged += _ => scale *= pinch.ScaleMultiplier;
        pan.StateChanged += _ => moved += pan.Delta;

        _bench.TwoFingers(KPage, from, to, new Vector2(60, expectedMove));

        // Duplicates are dropped and the entries sorted, because the two gestures interleave and
        // their order is not what is tested.
        Assert.Equal(expected, string.Join(' ', _bench.Journal.Distinct().Order(StringComparer.Ordinal)));
        Assert.Equal(to / from, scale, 0.01);
        Assert.Equal(allowed ? 60 : 0, moved.X, 0.5);
        Assert.Equal(expectedMove, moved.Y, 0.5);
    }

    [Fact]
    public void A_one_finger_pan_reports_the_whole_movement_and_ends_with_the_lift()
    {
        var pan = _bench.Add("pan", new PanGestureRecognizer { MaximumNumberOfTouches = 1 });
        var moved = Vector2.Zero;
        pan.StateChanged += _ => moved += pan.Delta;

        _bench.Host.Drag(KPage, KPage + new Vector2(-150, 40));

        Assert.Equal("pan:InProgress pan:Ended", string.Join(' ', _bench.Steps()));
        // The sum must match the full drag, so the pixels travelled before the pan was recognized
        // may not be lost.
        Assert.Equal(-150, moved.X, 0.5);
        Assert.Equal(40, moved.Y, 0.5);
    }

    [Fact]
    public void Two_fingers_turning_report_the_rotation()
    {
        var rotate = _bench.Add("rotate", new RotateGestureRecognizer());
        var turned = 0f;
        rotate.StateChanged += _ => turned += rotate.RotationDelta;
        for (var i = 0; i <= 20; i++)
        {
            // A quarter turn in 20 steps of 4.5 degrees, after a first frame at angle 0. Both
            // fingers stay 60 pixels from the middle, so only the angle changes.
            var a = MathF.PI / 2 * i / 20;
            var arm = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 60;
            _bench.Frame(KPage - arm, KPage + arm);
        }

        _bench.Frame();

        Assert.Equal("rotate:InProgress rotate:Ended", string.Join(' ', _bench.Steps()));
        Assert.Equal(MathF.PI / 2, turned, 0.01);
    }

    [Theory]
    [InlineData(1.0, 0, "long:InProgress long:Ended")]
    [InlineData(0.3, 0, "")]
    [InlineData(1.0, 30, "")]
    public void A_long_press_needs_a_still_finger_held_long_enough(double seconds, float drift, string expected)
    {
        _bench.Add("long", new LongPressGestureRecognizer());
        _bench.Frame(KPage);
        // 1.0 second is 60 more frames and 0.3 is 18. A drift is applied at once, on the second
        // frame, and then held, so the 30 pixel case fails by distance and not by time.
        _bench.Frames((int)(seconds * 60), KPage + new Vector2(drift, 0));
        _bench.Frame();

        Assert.Equal(expected, string.Join(' ', _bench.Steps()));
    }

    [Fact]
    public void Holding_still_and_then_dragging_still_pans()
    {
        _bench.Add("long", new LongPressGestureRecognizer());
        var pan = _bench.Add("pan", new PanGestureRecognizer());
        var moved = Vector2.Zero;
        pan.StateChanged += _ => moved += pan.Delta;

        // 45 frames are 0.75 seconds, enough for the long press to begin before the finger moves.
        // The pan must still start afterwards and report all 100 pixels.
        _bench.Frames(45, KPage);
        for (var i = 1; i <= 10; i++)
        {
            _bench.Frame(KPage + new Vector2(10 * i, 0));
        }

        _bench.Frame();

        Assert.Contains("long:InProgress", _bench.Journal);
        Assert.Contains("pan:Ended", _bench.Journal);
        Assert.Equal(100, moved.X, 0.5);
    }

    [Fact]
    public void The_long_press_step_holds_long_enough_to_be_one()
    {
        _bench.Add("long", new LongPressGestureRecognizer());
        // No duration is given, so this ties the host's default hold to the recognizer's default
        // minimum: changing one without the other can break it.
        _bench.Host.LongPress(KPage);

        Assert.Equal("long:InProgress long:Ended", string.Join(' ', _bench.Steps()));
    }

    [Theory]
    [InlineData(-200, 10, SwipeDirection.Any, SwipeDirection.Left)]
    [InlineData(10, 200, SwipeDirection.Any, SwipeDirection.Down)]
    [InlineData(0, -200, SwipeDirection.Horizontal, SwipeDirection.None)]
    [InlineData(20, 0, SwipeDirection.Any, SwipeDirection.None)]
    public void A_swipe_is_recognized_along_the_allowed_directions(float dx, float dy, SwipeDirection allowed, SwipeDirection expected)
    {
        var swipe = _bench.Add("swipe", new SwipeGestureRecognizer { Direction = allowed });
        var seen = SwipeDirection.None;
        // Stays None if nothing is reported, which is how the upward swipe under Horizontal and
        // the 20 pixel move are seen to be refused.
        swipe.StateChanged += s => seen = swipe.Swiped;

        _bench.Host.Swipe(KPage, KPage + new Vector2(dx, dy));

        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_slow_drag_is_no_swipe()
    {
        _bench.Add("swipe", new SwipeGestureRecognizer());
        _bench.Host.Drag(KPage, KPage + new Vector2(300, 0), seconds: 1);

        Assert.Empty(_bench.Journal);
    }

    /// <summary>
    /// One notch is a factor of 1.1, so two give 1.1 x 1.1 = 1.21 and one backwards gives 1 / 1.1.
    /// The keys step by 1.25 and its inverse, 0.8.
    /// </summary>
    [Theory]
    [InlineData("wheel", 2f, 1.21f)]
    [InlineData("wheel", -1f, 1 / 1.1f)]
    [InlineData("plus", 0f, 1.25f)]
    [InlineData("minus", 0f, 0.8f)]
    public void The_wheel_with_ctrl_and_the_zoom_keys_are_one_step_pinches(string input, float notches, float expected)
    {
        var pinch = _bench.Add("pinch", new ScaleGestureRecognizer());
        var scale = 1f;
        var at = Vector2.Zero;
        pinch.StateChanged += p => (scale, at) = (scale * pinch.ScaleMultiplier, p.Position);

        if (input == "wheel")
        {
            _bench.Host.Wheel(notches, new Vector2(300, 200), control: true);
        }
        else
        {
            _bench.Host.PressKey(input == "plus" ? Key.Plus : Key.Minus);
        }

        // Reads the raw journal and not Steps, so a second InProgress report would fail the test.
        Assert.Equal("pinch:InProgress pinch:Ended", string.Join(' ', _bench.Journal));
        Assert.Equal(expected, scale, 0.001);
        // The wheel zooms about the pointer; a key has no place of its own, so the middle of the
        // screen is used.
        Assert.Equal(input == "wheel" ? new Vector2(300, 200) : _bench.World.ScreenSize / 2, at);
    }

    [Fact]
    public void The_wheel_without_ctrl_pinches_nothing_and_zero_asks_for_the_zoom_back()
    {
        var pinch = _bench.Add("pinch", new ScaleGestureRecognizer());
        var resets = 0;
        pinch.ResetRequested += _ => resets++;

        _bench.Host.Wheel(1, KPage);
        _bench.Host.PressKey(Key.Zero);

        // The reset is an event of its own and not a state change, so it leaves the journal empty.
        Assert.Empty(_bench.Journal);
        Assert.Equal(1, resets);
    }

    [Theory]
    [InlineData("on the button", true, false, "", false, 1)]
    [InlineData("passed through", true, true, "", true, 0)]
    [InlineData("a rule lets it go on", true, false, "Next:no", true, 0)]
    [InlineData("a rule captures it despite the list", true, true, "Next:yes", false, 1)]
    [InlineData("a rule captures the page", false, false, "Page:yes", false, 0)]
    [InlineData("on the page", false, false, "", true, 0)]
    public void A_drag_on_a_control_is_the_controls_unless_passed_through(
        string scenario, bool onButton, bool passThrough, string rule, bool expectPan, int expectClicks)
    {
        _bench.Add("pan", new PanGestureRecognizer());
        if (passThrough)
        {
            _bench.Gestures.SetPassThrough(_bench.Owner, [_bench.Next]);
        }

        if (rule.Length > 0)
        {
            var name = rule.Split(':')[0];
            var captured = rule.EndsWith("yes", StringComparison.Ordinal);
            // "Next:no" makes a rule that answers false for "Next" and null for any other object.
            // Null leaves the decision to the usual handling, while true or false overrides even
            // the pass-through list.
            _bench.Gestures.SetCaptureRule(_bench.Owner, o => o.Name == name ? captured : null);
        }

        // The drag on the button runs from x 1020 to 1100 and so ends inside it. If the button
        // keeps the press, the lift counts as a click; if the pan takes it, there is none.
        var start = onButton ? GestureBench.KNext - new Vector2(40, 0) : KPage;
        _bench.Host.Drag(start, start + new Vector2(80, 0));

        Assert.True(expectPan == _bench.Journal.Contains("pan:InProgress"), scenario + ": " + string.Join(", ", _bench.Journal));
        Assert.Equal(expectClicks, _bench.NextClicks);
    }

    [Fact]
    public void Taps_on_a_passed_through_button_stay_the_buttons_own()
    {
        var (_, doubleTap, _) = AddTapChain();
        _bench.Gestures.SetPassThrough(_bench.Owner, [_bench.Next]);

        _bench.Tap(GestureBench.KNext);
        _bench.Tap(GestureBench.KNext);
        // Long enough for a waiting tap to come out, so the empty journal shows that none was
        // pending.
        _bench.Wait(1);

        Assert.Empty(_bench.Journal);
        Assert.Equal(2, _bench.NextClicks);
        Assert.Equal(GestureState.Possible, doubleTap.State);
    }

    [Fact]
    public void What_an_owner_registered_goes_with_its_scene()
    {
        AddTapChain();
        _bench.Gestures.SetCaptureRule(_bench.Owner, _ => null);
        _bench.Gestures.SetPassThrough(_bench.Owner, [_bench.Next]);

        _bench.World.Scenes.UnloadSceneAsync(GestureBench.KScene);
        // The unload is not awaited; these frames let it finish before the counts are read.
        _bench.Host.RunFrames(3);

        Assert.Equal(0, _bench.Gestures.RecognizerCount);
        Assert.Equal(0, _bench.Gestures.CaptureRuleCount);
        Assert.Equal(0, _bench.Gestures.PassThroughListCount);
    }

    /// <summary>
    /// Builds triple, double and single taps where each shorter one reports only after the next
    /// longer one has failed. The longer ones are created first because RequireFailureOf needs
    /// them. With four quick taps the triple ends on the third, and the fourth starts a new group
    /// that ends as a single.
    /// </summary>
    private (TapGestureRecognizer Single, TapGestureRecognizer Double, TapGestureRecognizer Triple) AddTapChain()
    {
        var triple = _bench.Add("triple", new TapGestureRecognizer { NumberOfTapsRequired = 3 });
        var doubleTap = _bench.Add("double", new TapGestureRecognizer { NumberOfTapsRequired = 2 });
        var single = _bench.Add("single", new TapGestureRecognizer());
        doubleTap.RequireFailureOf(triple);
        single.RequireFailureOf(doubleTap);
        return (single, doubleTap, triple);
    }
}

/*
 * Checks when the events inside a state fire as frames advance an animator: once per pass, in time
 * order, whatever the frame length. Each test builds a controller and hands it to Animate, which
 * subscribes the journal before it assigns the controller, then steps the world with RunFrames and
 * compares what was recorded. Callbacks append to one list, so the order of that list is the
 * firing order.
 */
using Larkspire.Engine.Animation;

namespace Larkspire.Engine.Tests.Animation;

public sealed class AnimationEventTests : AnimatorFixture
{
    /// <summary>
    /// Frame length, then speed. The last case steps 5 s at once, so one frame overshoots the whole
    /// 0.5 s covering state.
    /// </summary>
    public static TheoryData<float, float> OverlayCases => new()
    {
        { KFrame, 1f },
        { KFrame, 2f },
        { 1 / 60f, 1f },
        { 0.3f, 3f },
        { 5f, 1f },
    };

    [Theory]
    [MemberData(nameof(OverlayCases))]
    public void An_overlay_fires_each_event_once_and_uncovers_only_after_the_second_load(float delta, float speed)
    {
        var journal = new List<string>();
        var animator = Animate(Controllers.Overlay(), journal);
        animator.Speed = speed;
        // Stays negative if the event never fires, which then fails the range check below.
        double coveredAt = -1;
        animator.EventFired += e =>
        {
            if (e == "StartOfAnimationEnded")
            {
                coveredAt = World.Time.TimeSinceStart;
            }
        };

        // Rounded up so the frames span at least one second, twice the 0.5 s state at speed 1: 0.3
        // s gives 4 frames, 5 s gives 1.
        var framesPerSecond = (int)Math.Ceiling(1 / delta);
        animator.SetTrigger("HasLoaded");
        RunFrames(framesPerSecond, delta);
        Assert.Equal("Covered", animator.CurrentStateInfo.Name);
        // The event may come up to one frame after the exact end: with 0.3 s frames at speed 3,
        // between about 0.167 and 0.467 s.
        Assert.InRange(coveredAt, (0.5 / speed) - 1e-6, (0.5 / speed) + delta + 1e-6);

        animator.SetTrigger("HasLoaded");
        RunFrames(framesPerSecond, delta);
        Assert.Equal("Gone", animator.CurrentStateInfo.Name);
        Assert.Equal(
            ["event StartOfAnimationEnded", "event UnloadTransitionScene"],
            journal.Where(j => j.StartsWith("event", StringComparison.Ordinal)));
        Assert.True(journal.IndexOf("event StartOfAnimationEnded") < journal.IndexOf("entered Uncovering"));
    }

    /// <summary>
    /// Each case adds up to 83/64 s: in 83 short frames, in one long frame, or in 8 of about 0.162
    /// s.
    /// </summary>
    public static TheoryData<float, int> LoopSlicings => new()
    {
        { KFrame, 83 },
        { 83 * KFrame, 1 },
        { 83 * KFrame / 8, 8 },
    };

    [Theory]
    [MemberData(nameof(LoopSlicings))]
    public void A_looping_state_fires_its_events_once_per_pass_however_the_time_is_sliced(float delta, int frames)
    {
        var fired = new List<string>();
        // Event times are fractions of the pass, so "quarter" is due 0.125 s into each 0.5 s pass
        // and the third "end" only at 1.5 s.
        var controller = new AnimatorControllerBuilder("Pulse")
            .State("Pulsing", 0.5f, s => s
                .Loop()
                .Event(0, "start", _ => fired.Add("start"))
                .Event(0.25f, "quarter", _ => fired.Add("quarter"))
                .Event(1, "end", _ => fired.Add("end")))
            .Build();
        Animate(controller);
        RunFrames(frames, delta);

        // 1.296875 s: passes begin at 0, 0.5 and 1.0 s.
        Assert.Equal(["start", "quarter", "end", "start", "quarter", "end", "start", "quarter"], fired);
    }

    [Fact]
    public void Events_of_a_state_without_duration_fire_once_on_entry()
    {
        var fired = new List<string>();
        var controller = new AnimatorControllerBuilder("Still")
            .State("Idle", s => s.Event(0, "first", _ => fired.Add("first")).Event(1, "last", _ => fired.Add("last")))
            .Build();
        Animate(controller);
        RunFrames(30);
        Assert.Equal(["first", "last"], fired);
    }

    [Fact]
    public void An_event_at_the_end_of_a_blended_state_fires_once_while_the_blend_plays()
    {
        var fired = 0;
        // Flash lasts 0.1 s but takes 0.5 s to blend in, so it reaches its end long before it can
        // leave, and its event must not repeat meanwhile.
        var controller = new AnimatorControllerBuilder("Fade")
            .State("Idle")
            .State("Flash", 0.1f, s => s.Event(1, "done", _ => fired++))
            .State("Rest")
            .Transition("Idle", "Flash", t => t.WhenTriggered("Go").Blend(0.5f))
            .Transition("Flash", "Rest", t => t.AtEnd())
            .Build();
        var animator = Animate(controller);
        animator.SetTrigger("Go");
        RunFrames(64);
        Assert.Equal(1, fired);
        Assert.Equal("Rest", animator.CurrentStateInfo.Name);
    }

    [Fact]
    public void Playing_another_state_from_an_event_stops_the_old_state_at_once()
    {
        var fired = new List<string>();
        var controller = new AnimatorControllerBuilder("Jump")
            .State("A", 1f, s => s
                .Event(0.5f, "jump", a =>
                {
                    fired.Add("jump");
                    a.Play("B");
                })
                .Event(0.5f, "after", _ => fired.Add("after")))
            .State("B", 1f)
            .Build();
        var animator = Animate(controller);
        // One 2 s frame runs past both events at 0.5 s. Play drops the second one, and the rest of
        // the frame is not spent on B, which stays at 0.
        RunFrames(1, 2f);
        Assert.Equal(["jump"], fired);
        Assert.Equal(("B", 0f), (animator.CurrentStateInfo.Name, animator.CurrentStateInfo.NormalizedTime));
    }
}

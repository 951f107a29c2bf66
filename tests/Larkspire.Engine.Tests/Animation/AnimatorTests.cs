/*
 * Checks how an animator moves between states: conditions, triggers, exit times, speed, blends,
 * pausing, direct jumps and misuse. Animate enters the default state and applies its pose at once;
 * after that a test sets parameters and steps the world, and transitions are taken while frames
 * run. The default frame is 1/64 s, which a float holds exactly, so the tests can name the very
 * frame in which a state ends: 16 for 0.25 s, 32 for 0.5 s.
 */
using System.Numerics;
using Larkspire.Engine.Animation;
using Larkspire.Engine.Core;

namespace Larkspire.Engine.Tests.Animation;

public sealed class AnimatorTests : AnimatorFixture
{
    [Fact]
    public void A_popup_opens_and_closes_on_its_bool_and_its_closing_state_reports_being_left()
    {
        var journal = new List<string>();
        var animator = Animate(Controllers.Popup(), journal);
        var probe = animator.GetComponent<Probe>()!;
        // No frame has run yet: assigning the controller already applied the pose of Hidden.
        Assert.Equal(0f, probe.Alpha);
        Assert.Equal(new Vector2(0.9f), animator.Transform.LocalScale);

        // Fetched before Closing is ever entered; the same instance must later report, so
        // behaviours last as long as the controller is in use.
        var marker = Assert.Single(animator.GetBehaviours<FinalMarker>());
        var reached = 0;
        marker.FinalStateReached += () => reached++;

        RunFrames(3);
        Assert.Equal("Hidden", animator.CurrentStateInfo.Name);

        animator.SetBool("Show", true);
        // The frame that takes the transition also plays the new state: 1/64 s of 0.25 s puts the
        // eased alpha near 0.18.
        RunFrames(1);
        Assert.Equal("Opening", animator.CurrentStateInfo.Name);
        Assert.InRange(probe.Alpha, 0.01f, 0.99f);
        // Together with the frame above this makes 16, exactly the 0.25 s of Opening.
        RunFrames(15);
        Assert.Equal("Shown", animator.CurrentStateInfo.Name);
        Assert.Equal(1f, probe.Alpha);
        Assert.Equal(Vector2.One, animator.Transform.LocalScale);

        animator.SetBool("Show", false);
        // 15 of the 16 closing frames, so the marker must still be silent; the next frame leaves
        // Closing and reports once.
        RunFrames(15);
        Assert.Equal("Closing", animator.CurrentStateInfo.Name);
        Assert.Equal(0, reached);
        RunFrames(1);
        Assert.Equal("Hidden", animator.CurrentStateInfo.Name);
        Assert.Equal(1, reached);
        Assert.Equal("Closing", marker.EnteredInfo?.Name);
        Assert.Equal(0f, probe.Alpha);

        RunFrames(30);
        Assert.Equal(1, reached);
        Assert.Equal(
            ["entered Hidden", "left Hidden", "entered Opening", "left Opening", "entered Shown",
             "left Shown", "entered Closing", "left Closing", "entered Hidden"],
            journal);
    }

    [Fact]
    public void Closing_before_the_opening_ends_goes_straight_to_closing()
    {
        var animator = Animate(Controllers.Popup());
        animator.SetBool("Show", true);
        // Only 4 of the 16 opening frames, so the transition at the end cannot apply and the one
        // on the cleared bool must win.
        RunFrames(4);
        animator.SetBool("Show", false);
        RunFrames(1);
        Assert.Equal("Closing", animator.CurrentStateInfo.Name);
    }

    [Fact]
    public void Each_animator_has_its_own_parameters_and_behaviours_though_they_share_a_controller()
    {
        // The controller is only the definition. Both animators run in the same world and step
        // together, yet parameters, current state and behaviour instances belong to each one.
        var controller = Controllers.Popup();
        var a = Animate(controller);
        var b = Animate(controller);
        a.SetBool("Show", true);
        RunFrames(1);
        Assert.Equal("Opening", a.CurrentStateInfo.Name);
        Assert.Equal("Hidden", b.CurrentStateInfo.Name);
        Assert.False(b.GetBool("Show"));
        Assert.NotSame(a.GetBehaviours<FinalMarker>()[0], b.GetBehaviours<FinalMarker>()[0]);
    }

    [Fact]
    public void A_trigger_waits_until_a_transition_uses_it_and_is_consumed_by_it()
    {
        var journal = new List<string>();
        var animator = Animate(Controllers.Overlay(), journal);
        animator.SetTrigger("HasLoaded");
        // This frame lets the first transition use up the trigger, so the next call sets it
        // afresh.
        RunFrames(1);
        Assert.Equal("Covering", animator.CurrentStateInfo.Name);

        // Set while covering: no transition tests it there, so it waits for "Covered" and uncovers at once.
        animator.SetTrigger("HasLoaded");
        // 33 frames in all, one more than Covering needs.
        RunFrames(32);
        Assert.Equal("Uncovering", animator.CurrentStateInfo.Name);

        RunFrames(40);
        Assert.Equal("Gone", animator.CurrentStateInfo.Name);
        Assert.Single(journal, "entered Covering");
    }

    [Fact]
    public void A_reset_trigger_takes_no_transition()
    {
        var animator = Animate(Controllers.Overlay());
        animator.SetTrigger("HasLoaded");
        // Both calls come before any frame, so no transition has had a chance to see the trigger.
        animator.ResetTrigger("HasLoaded");
        RunFrames(10);
        Assert.Equal("Waiting", animator.CurrentStateInfo.Name);
    }

    /// <summary>
    /// The transitions ask for more than 1 or less than 0, so 0.5 meets neither and the animator
    /// stays in Idle.
    /// </summary>
    public static TheoryData<float, string> FloatCases => new()
    {
        { 0.5f, "Idle" },
        { 2f, "Fast" },
        { -1f, "Backwards" },
    };

    [Theory]
    [MemberData(nameof(FloatCases))]
    public void Float_conditions_compare_with_their_threshold(float value, string expected)
    {
        var controller = new AnimatorControllerBuilder("Walk")
            .State("Idle")
            .State("Fast")
            .State("Backwards")
            .Transition("Idle", "Fast", t => t.WhenGreater("Speed", 1))
            .Transition("Idle", "Backwards", t => t.WhenLess("Speed", 0))
            .Build();
        var animator = Animate(controller);
        animator.SetFloat("Speed", value);
        RunFrames(1);
        Assert.Equal(expected, animator.CurrentStateInfo.Name);
        Assert.Equal(value, animator.GetFloat("Speed"));
    }

    [Fact]
    public void An_exit_time_holds_a_transition_back_until_the_state_reaches_it()
    {
        var controller = new AnimatorControllerBuilder("Exit")
            .State("Playing", 1)
            .State("Done")
            .Transition("Playing", "Done", t => t.AtExitTime(0.5f).WhenTrue("Go"))
            .Build();
        var animator = Animate(controller);
        animator.SetBool("Go", true);
        // Half of 1 s is 32 frames. The bool is true from the start, so only the exit time holds
        // the state for these 31.
        RunFrames(31);
        Assert.Equal("Playing", animator.CurrentStateInfo.Name);
        RunFrames(1);
        Assert.Equal("Done", animator.CurrentStateInfo.Name);
    }

    [Fact]
    public void An_exit_time_that_passed_while_the_condition_failed_still_lets_a_state_that_plays_once_leave()
    {
        var controller = new AnimatorControllerBuilder("Late")
            .State("Playing", 0.25f)
            .State("Done")
            .Transition("Playing", "Done", t => t.AtEnd().WhenTrue("Go"))
            .Build();
        var animator = Animate(controller);
        // Playing ends after 16 frames, then rests at a normalized time of 1 instead of running
        // on. The exit time therefore still counts as reached when the bool is set much later.
        RunFrames(40);
        Assert.Equal(("Playing", 1f), (animator.CurrentStateInfo.Name, animator.CurrentStateInfo.NormalizedTime));
        animator.SetBool("Go", true);
        RunFrames(1);
        Assert.Equal("Done", animator.CurrentStateInfo.Name);
    }

    [Fact]
    public void A_looping_state_leaves_at_the_exit_point_of_the_first_pass_after_its_condition_holds()
    {
        var controller = new AnimatorControllerBuilder("Loop")
            .State("Spinning", 1, s => s.Loop())
            .State("Stopped")
            .Transition("Spinning", "Stopped", t => t.AtExitTime(0.5f).WhenTrue("Stop"))
            .Build();
        var animator = Animate(controller);
        // 104 frames are 1.625 passes, and the normalized time keeps the whole passes. The exit
        // point of the second pass, at 1.5, is already behind.
        RunFrames(64 + 40);
        Assert.Equal("Spinning", animator.CurrentStateInfo.Name);
        Assert.Equal(1 + (40 / 64f), animator.CurrentStateInfo.NormalizedTime, 4);

        animator.SetBool("Stop", true);
        // The next exit point is at 2.5 passes, frame 160, which is 56 frames from here; after 55
        // the state must still be spinning.
        RunFrames(55);
        Assert.Equal("Spinning", animator.CurrentStateInfo.Name);
        RunFrames(1);
        Assert.Equal("Stopped", animator.CurrentStateInfo.Name);
    }

    /// <summary>
    /// Speed, frame length and the frames needed for the 0.5 s of Covering. At speed 2 each 1/64 s
    /// frame counts as 1/32 s, so 16 are enough; a 1 s frame overshoots and still counts as one.
    /// </summary>
    public static TheoryData<float, float, int> SpeedCases => new()
    {
        { 1f, KFrame, 32 },
        { 2f, KFrame, 16 },
        { 0.5f, KFrame, 64 },
        { 1f, 0.1f, 5 },
        { 2f, 1f, 1 },
    };

    [Theory]
    [MemberData(nameof(SpeedCases))]
    public void The_speed_factor_scales_how_long_a_state_plays(float speed, float delta, int expectedFrames)
    {
        var animator = Animate(Controllers.Overlay());
        animator.Speed = speed;
        animator.SetTrigger("HasLoaded");
        var frames = RunUntil(() => animator.CurrentStateInfo.Name == "Covered", delta);
        Assert.Equal(expectedFrames, frames);
    }

    /// <summary>
    /// Zero is a valid speed and logs nothing. A negative speed or NaN reads back as zero and
    /// leaves a warning, which the last check expresses as speed != 0, true for NaN as well.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void At_speed_zero_nothing_moves_and_a_bad_speed_is_logged_and_held_at_zero(float speed)
    {
        var animator = Animate(Controllers.Overlay());
        animator.SetTrigger("HasLoaded");
        // Brings the animator into Covering, a state that would visibly move on if time still
        // counted.
        RunFrames(1);
        animator.Speed = speed;
        var before = animator.CurrentStateInfo;
        RunFrames(100);
        Assert.Equal(before, animator.CurrentStateInfo);
        Assert.Equal(0f, animator.Speed);
        Assert.Equal(speed != 0, World.Logger.Contains(LogLevel.Warning, "speed"));
    }

    [Fact]
    public void A_blended_transition_is_in_transition_for_its_duration_and_mixes_the_two_poses()
    {
        var controller = new AnimatorControllerBuilder("Bar")
            .State("Hidden", s => s.Position(new Vector2(0, 100)))
            .State("Shown", s => s.Position(Vector2.Zero))
            .Transition("Hidden", "Shown", t => t.WhenTrue("ShowBar").Blend(0.25f))
            .Transition("Shown", "Hidden", t => t.WhenFalse("ShowBar").Blend(0.25f))
            .Build();
        var journal = new List<string>();
        var animator = Animate(controller, journal);
        animator.SetBool("ShowBar", true);
        // Half of the 16 blend frames, so Y lies midway between 100 and 0. Until the blend ends
        // the old state stays current and the new one is only the next, though it was already
        // reported as entered.
        RunFrames(8);
        Assert.True(animator.IsInTransition);
        Assert.Equal("Hidden", animator.CurrentStateInfo.Name);
        Assert.Equal("Shown", animator.NextStateInfo?.Name);
        Assert.Equal(50f, animator.Transform.AnchoredPosition.Y, 3);
        Assert.Equal(["entered Hidden", "entered Shown"], journal);

        // Not interrupted: the bool flips back, the blend still finishes before the way back begins.
        animator.SetBool("ShowBar", false);
        // The first blend ends on its 16th frame, which reports "left Hidden", and the way back
        // starts in that same frame. Its weight is still 0, so the position is that of Shown.
        RunFrames(8);
        Assert.Equal(["entered Hidden", "entered Shown", "left Hidden", "entered Hidden"], journal);
        Assert.Equal(Vector2.Zero, animator.Transform.AnchoredPosition);
        Assert.True(animator.IsInTransition);
        RunFrames(16);
        Assert.False(animator.IsInTransition);
        Assert.Null(animator.NextStateInfo);
        Assert.Equal("Hidden", animator.CurrentStateInfo.Name);
        Assert.Equal(new Vector2(0, 100), animator.Transform.AnchoredPosition);
    }

    [Fact]
    public void An_instant_transition_is_never_seen_in_transition()
    {
        var animator = Animate(Controllers.Popup());
        animator.SetBool("Show", true);
        var seen = false;
        // Looks after each frame, well past the 16 frames of Opening, so both transitions on the
        // way to Shown are covered.
        for (var i = 0; i < 40; i++)
        {
            RunFrames(1);
            seen |= animator.IsInTransition;
        }

        Assert.False(seen);
    }

    /// <summary>
    /// Three ways to stop the animator: its own object inactive, its parent inactive, or only the
    /// component disabled.
    /// </summary>
    public static TheoryData<string> PauseCases => new() { "object", "parent", "component" };

    [Theory]
    [MemberData(nameof(PauseCases))]
    public void An_animator_on_an_inactive_object_or_disabled_pauses_and_resumes_where_it_was(string how)
    {
        var parent = new GameObject("parent");
        var journal = new List<string>();
        var animator = Animate(Controllers.Overlay(), journal, parent);
        animator.SetTrigger("HasLoaded");
        // Half of the 32 covering frames, so a restart or a skip after the pause would show in the
        // normalized time.
        RunFrames(16);
        var paused = animator.CurrentStateInfo;
        Assert.Equal(("Covering", 0.5f), (paused.Name, paused.NormalizedTime));

        Pause(true);
        // Parameters can still be set during the pause; the trigger is kept and used after
        // resuming.
        animator.SetTrigger("HasLoaded");
        RunFrames(200);
        Assert.Equal(paused, animator.CurrentStateInfo);

        Pause(false);
        // The remaining 16 frames end Covering exactly. Covered has no duration, so the waiting
        // trigger carries the animator through it to Uncovering in the same frame.
        RunFrames(16);
        Assert.Equal("Uncovering", animator.CurrentStateInfo.Name);
        Assert.Single(journal, "event StartOfAnimationEnded");

        void Pause(bool on)
        {
            switch (how)
            {
                case "object":
                    animator.GameObject.SetActive(!on);
                    break;
                case "parent":
                    parent.SetActive(!on);
                    break;
                default:
                    animator.Enabled = !on;
                    break;
            }
        }
    }

    [Fact]
    public void Play_jumps_to_a_state_leaving_the_playing_one_and_an_unknown_state_is_an_error()
    {
        var journal = new List<string>();
        var animator = Animate(Controllers.Popup(), journal);
        // Takes effect without a frame and without any transition from Hidden to Shown: the old
        // state is left, the new one entered and its pose applied.
        animator.Play("Shown");
        Assert.Equal(1f, animator.GetComponent<Probe>()!.Alpha);
        Assert.Equal(["entered Hidden", "left Hidden", "entered Shown"], journal);

        animator.Play("Nowhere");
        Assert.Equal("Shown", animator.CurrentStateInfo.Name);
        Assert.True(World.Logger.Contains(LogLevel.Error, "no state \"Nowhere\""));
    }

    /// <summary>
    /// A misspelt name, a setter of the wrong type and a getter of the wrong type.
    /// </summary>
    public static TheoryData<Action<Animator>, string> BadParameterCases => new()
    {
        { a => a.SetBool("Shwo", true), "no parameter \"Shwo\"" },
        { a => a.SetTrigger("Show"), "\"Show\" is a Bool, not a Trigger" },
        { a => a.GetFloat("Show"), "\"Show\" is a Bool, not a Float" },
    };

    [Theory]
    [MemberData(nameof(BadParameterCases))]
    public void A_bad_parameter_is_warned_about_once_and_changes_nothing(Action<Animator> misuse, string warning)
    {
        var animator = Animate(Controllers.Popup());
        // Done twice on purpose: the second misuse must add no further warning, or Single fails.
        misuse(animator);
        misuse(animator);
        RunFrames(2);
        Assert.Equal("Hidden", animator.CurrentStateInfo.Name);
        Assert.Single(World.Logger.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(warning, StringComparison.Ordinal));
    }

    [Fact]
    public void An_animator_without_controller_ignores_parameters_with_a_warning()
    {
        // Built by hand, because Animate would assign a controller.
        var animator = new GameObject("bare").AddComponent<Animator>();
        animator.SetBool("Show", true);
        RunFrames(2);
        Assert.Equal(AnimatorStateInfo.None, animator.CurrentStateInfo);
        Assert.True(World.Logger.Contains(LogLevel.Warning, "has no controller"));
    }

    [Fact]
    public void A_cycle_of_states_without_duration_is_cut_off_with_a_warning()
    {
        // Both states are at their end as soon as they are entered, so each transition leads
        // straight to the next and a frame would never finish without a limit. Three frames must
        // still give only one warning.
        var controller = new AnimatorControllerBuilder("Cycle")
            .State("A")
            .State("B")
            .Transition("A", "B", t => t.AtEnd())
            .Transition("B", "A", t => t.AtEnd())
            .Build();
        var animator = Animate(controller);
        RunFrames(3);
        Assert.Single(World.Logger.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("cycle", StringComparison.Ordinal));
        Assert.True(animator.IsAlive);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_animator_goes_on()
    {
        // The sample callback throws whenever it is called and the event throws at 0.05 s. The 0.1
        // s state takes 7 frames, so 10 are enough to show that neither stops the move to B.
        var controller = new AnimatorControllerBuilder("Throws")
            .State("A", 0.1f, s => s.Sample((_, _) => throw new InvalidOperationException("sample broke")).Event(0.5f, "e", _ => throw new InvalidOperationException("event broke")))
            .State("B")
            .Transition("A", "B", t => t.AtEnd())
            .Build();
        var animator = Animate(controller);
        RunFrames(10);
        Assert.Equal("B", animator.CurrentStateInfo.Name);
        Assert.True(World.Logger.Contains(LogLevel.Error, "sample broke"));
        Assert.True(World.Logger.Contains(LogLevel.Error, "event broke"));
    }
}

/*
 * Checks how tweens behave frame by frame: first and last writes, delay, pausing, death with the
 * owner, killing, replacement and overshoot. Each test starts tweens through a transform or the
 * owner's Tweener, advances time with RunFrames, then compares the written values and completion
 * flags. Where no step is passed, the numbers rest on frames of 1/64 s, so 16 frames are 0.25 s
 * and 64 are one second.
 */
using System.Numerics;
using Larkspire.Engine.Animation;
using Larkspire.Engine.Core;

namespace Larkspire.Engine.Tests.Animation;

public sealed class TweenTests : AnimatorFixture
{
    /// <summary>
    /// The steps matter as much as the curves: 3 s jumps over the whole 0.3 s tween in a single
    /// frame, so the end value has to be set, not merely approached.
    /// </summary>
    public static TheoryData<Func<float, float>, float> EndCases => new()
    {
        { Easing.Linear, KFrame },
        { Easing.OutCubic, 1 / 60f },
        { Easing.OutBack, 1 / 60f },
        { Easing.InOutQuad, 3f },
    };

    [Theory]
    [MemberData(nameof(EndCases))]
    public void A_tween_writes_its_start_at_once_and_ends_exactly_on_its_end_value_completing_once(Func<float, float> easing, float delta)
    {
        var rect = new GameObject("panel").Transform;
        var completed = 0;
        var tween = rect.TweenAnchoredPosition(new Vector2(-300, 0), new Vector2(17.3f, 4.1f), 0.3f)
            .SetEase(easing)
            .OnComplete(() => completed++);
        Assert.Equal(new Vector2(-300, 0), rect.AnchoredPosition);

        // Rounds up and adds one frame, so a 3 s step gives 1 + 1 = 2 frames. The spare frame
        // would expose a second completion.
        RunFrames((int)Math.Ceiling(0.3f / delta) + 1, delta);
        Assert.Equal(new Vector2(17.3f, 4.1f), rect.AnchoredPosition);
        Assert.Equal(1, completed);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsAlive);
        Assert.Equal(0, Tweener.Of(rect.GameObject).Count);
    }

    [Fact]
    public void A_delay_holds_the_start_value_before_moving()
    {
        var rect = new GameObject("icon").Transform;
        rect.TweenScale(0.5f, 1f, 0.25f).SetDelay(0.25f);
        // 16 frames use up the 0.25 s delay, the next 8 cover half of the move from 0.5 to 1,
        // which gives 0.75, and the last 8 finish it.
        RunFrames(16);
        Assert.Equal(new Vector2(0.5f), rect.LocalScale);
        RunFrames(8);
        Assert.Equal(0.75f, rect.LocalScale.X, 3);
        RunFrames(8);
        Assert.Equal(Vector2.One, rect.LocalScale);
    }

    public static TheoryData<string> PauseCases => new() { "object", "parent", "tweener" };

    [Theory]
    [MemberData(nameof(PauseCases))]
    public void A_tween_pauses_with_its_owner_and_goes_on_when_it_is_active_again(string how)
    {
        var parent = new GameObject("parent");
        var owner = new GameObject("fill", parent);
        var fill = 0f;
        Tweener.Of(owner).FillAmount(0, 1, 1, f => fill = f);
        RunFrames(32);
        Assert.Equal(0.5f, fill, 4);

        Pause(true);
        // 100 frames are over 1.5 s, enough to finish the tween if paused time counted. The 32
        // frames after resuming cover just the half that was left.
        RunFrames(100);
        Assert.Equal(0.5f, fill, 4);

        Pause(false);
        RunFrames(32);
        Assert.Equal(1f, fill);

        void Pause(bool on)
        {
            switch (how)
            {
                case "object":
                    owner.SetActive(!on);
                    break;
                case "parent":
                    parent.SetActive(!on);
                    break;
                default:
                    Tweener.Of(owner).Enabled = !on;
                    break;
            }
        }
    }

    [Fact]
    public void A_tween_dies_with_its_owner_without_completing_or_writing_again()
    {
        var owner = new GameObject("image");
        var tint = Color.White;
        var writes = 0;
        var completed = false;
        var tween = Tweener.Of(owner)
            .Color(Color.White, Color.FromHex("#336699"), 1, c =>
            {
                tint = c;
                writes++;
            })
            .OnComplete(() => completed = true);
        RunFrames(10);
        GameObject.Destroy(owner);
        RunFrames(1);
        // Counted after the frame that follows Destroy, so only later writes fail the test. The
        // next 100 frames run past the tween's one-second end.
        var writesAtDeath = writes;

        RunFrames(100);
        Assert.False(tween.IsAlive);
        Assert.False(tween.IsComplete);
        Assert.False(completed);
        Assert.Equal(writesAtDeath, writes);
        Assert.NotEqual(Color.FromHex("#336699"), tint);
    }

    [Fact]
    public void Kill_stops_where_it_is_and_kill_with_complete_jumps_to_the_end()
    {
        var owner = new GameObject("group");
        var a = 0f;
        var b = 0f;
        var completions = new List<string>();
        // Two alpha tweens on one owner run side by side, each with its own setter.
        var stopped = Tweener.Of(owner).Alpha(0, 1, 1, v => a = v).OnComplete(() => completions.Add("stopped"));
        var finished = Tweener.Of(owner).Alpha(0, 1, 1, v => b = v).OnComplete(() => completions.Add("finished"));
        RunFrames(16);
        stopped.Kill();
        finished.Kill(complete: true);
        // The repeated call must not add "finished" again. The plain Kill above leaves a at 16/64
        // = 0.25 and reports nothing.
        finished.Kill(complete: true);
        RunFrames(64);

        Assert.Equal(0.25f, a, 4);
        Assert.Equal(1f, b);
        Assert.Equal(["finished"], completions);
    }

    [Fact]
    public void A_new_tween_of_the_same_property_replaces_the_running_one()
    {
        var rect = new GameObject("panel").Transform;
        var first = rect.TweenAnchoredPosition(Vector2.Zero, new Vector2(100, 0), 1);
        RunFrames(32);
        var second = rect.TweenAnchoredPosition(new Vector2(-100, 0), 0.5f);
        var scale = rect.TweenScale(2, 0.5f);
        // Makes 96 frames in all, past the 64 the first tween needed, so it would be complete by
        // now had it not been replaced.
        RunFrames(64);

        Assert.False(first.IsComplete);
        Assert.True(second.IsComplete);
        Assert.True(scale.IsComplete);
        Assert.Equal(new Vector2(-100, 0), rect.AnchoredPosition);
        Assert.Equal(new Vector2(2), rect.LocalScale);
    }

    [Fact]
    public void Alpha_and_fill_stay_within_0_and_1_under_an_overshooting_easing_while_floats_may_overshoot()
    {
        var owner = new GameObject("badge");
        var alphas = new List<float>();
        var floats = new List<float>();
        Tweener.Of(owner).Alpha(0, 1, 0.5f, alphas.Add).SetEase(Easing.OutBack);
        Tweener.Of(owner).Float(0, 1, 0.5f, floats.Add).SetEase(Easing.OutBack);
        // 40 frames are 0.625 s, enough to end both 0.5 s tweens. The float list proves that the
        // easing passes 1.05, without which the alpha range check would show nothing.
        RunFrames(40);
        Assert.All(alphas, a => Assert.InRange(a, 0f, 1f));
        Assert.True(floats.Max() > 1.05f);
        Assert.Equal(1f, alphas[^1]);
    }
}

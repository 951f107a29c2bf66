/*
 * Drives a two-state animator, hidden and shown, from one bool, and swaps the label's text only
 * once the bar has slid out. BuildController makes the state machine; ShowNewTip and CloseTip each
 * stop the running routine and start their own, so a single routine at a time controls the bar and
 * its text. Both routines begin by clearing the bool and waiting out the slide.
 */
using System.Collections;
using System.Numerics;
using Larkspire.Engine.Animation;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;

namespace Larkspire.Reading;

/// <summary>
/// The reading scene's tip bar: shows a short message for a while, or until it is closed. A new tip waits
/// for the bar to finish sliding out before it shows.
/// </summary>
public sealed class HelpBar : Component
{
    public const string KShowBar = "ShowBar";
    public const float KForever = -1f;

    [SetByBuilder]
    public Animator? _Animator;

    [SetByBuilder]
    public Label? helpText;

    public static AnimatorController BuildController(Vector2 hiddenPosition, Vector2 shownPosition)
    {
        // Alpha is written through the CanvasGroup; an object without one slides but does not
        // fade.
        var alpha = AnimatorChannels.Float("Alpha", (a, v) =>
        {
            if (a.GetComponent<CanvasGroup>() is { } group)
            {
                group.Alpha = v;
            }
        });
        return new AnimatorControllerBuilder("HelpBar")
            .Bool(KShowBar)
            .State("Hidden", s => s.Position(hiddenPosition).Set(alpha, 0f))
            .State("Shown", s => s.Position(shownPosition).Set(alpha, 1f))
            .DefaultState("Hidden")
            .Transition("Hidden", "Shown", t => t.WhenTrue(KShowBar).Blend(ReadingTheme.KSlideSeconds, Easing.OutCubic))
            .Transition("Shown", "Hidden", t => t.WhenFalse(KShowBar).Blend(ReadingTheme.KSlideSeconds * 0.8f, Easing.InCubic))
            .Build();
    }

    /// <summary>Shows <paramref name="text"/> for <paramref name="displayTime"/> seconds; -1 keeps it until <see cref="CloseTip"/>.</summary>
    public void ShowNewTip(string text, float displayTime)
    {
        // This also stops an earlier tip's timer, which would otherwise hide the new tip before
        // its own time was up.
        StopAllRoutines();
        StartRoutine(iShowBar(text, displayTime));
    }

    public void CloseTip()
    {
        StopAllRoutines();
        StartRoutine(iHideBar());
    }

    private IEnumerator iShowBar(string text, float displayTime)
    {
        _Animator?.SetBool(KShowBar, false);
        // Gives the animator time to start the slide out; checked at once, IsInTransition could
        // still be false and the text would change in view. A bar already hidden has no slide to
        // wait for.
        yield return WaitForPhysicsStep.Instance;
        yield return new WaitWhile(() => _Animator is { IsInTransition: true });
        if (helpText is not null)
        {
            helpText.Text = text;
        }

        _Animator?.SetBool(KShowBar, true);
        if (displayTime == KForever)
        {
            yield break;
        }

        // The count starts as the slide in begins, so the slide is part of displayTime.
        yield return new WaitForSeconds(displayTime);
        _Animator?.SetBool(KShowBar, false);
    }

    private IEnumerator iHideBar()
    {
        _Animator?.SetBool(KShowBar, false);
        yield return WaitForPhysicsStep.Instance;
        yield return new WaitWhile(() => _Animator is { IsInTransition: true });
        if (helpText is not null)
        {
            helpText.Text = "";
        }
    }
}

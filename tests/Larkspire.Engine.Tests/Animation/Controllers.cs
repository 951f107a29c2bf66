/*
 * Builds the two controllers the animator tests share, a new one on each call. The popup runs from
 * Hidden through Opening and Shown to Closing and back, steered by one bool. The overlay goes one
 * way: its position runs from -800 over 0 to 800, it rests in Covered until a second trigger, and
 * no transition leaves Gone.
 */
using System.Numerics;
using Larkspire.Engine.Animation;

namespace Larkspire.Engine.Tests.Animation;

/// <summary>Controllers shaped like the app's: a popup driven by "Show", a scene-change overlay driven by "HasLoaded".</summary>
internal static class Controllers
{
    /// <summary>
    /// Writes to the Probe of the animated object, so the object must have one; Animate adds it
    /// before the animator.
    /// </summary>
    public static readonly AnimatorChannel<float> Alpha =
        AnimatorChannels.Float("Alpha", static (a, v) => a.GetComponent<Probe>()!.Alpha = v);

    /// <summary>
    /// Opening can be cut short by clearing "Show", but Closing has only its end as a way out, so
    /// setting "Show" again meanwhile takes effect from Hidden.
    /// </summary>
    public static AnimatorController Popup() => new AnimatorControllerBuilder("Popup")
        .Bool("Show")
        .State("Hidden", s => s.Set(Alpha, 0f).Scale(0.9f))
        .State("Opening", 0.25f, s => s.Track(Alpha, 0f, 1f, Easing.OutCubic).Scale(0.9f, 1f, Easing.OutCubic))
        .State("Shown", s => s.Set(Alpha, 1f).Scale(1f))
        .State("Closing", 0.25f, s => s
            .Track(Alpha, 1f, 0f, Easing.InCubic)
            .Scale(1f, 0.9f, Easing.InCubic)
            .Behaviour<FinalMarker>())
        .Transition("Hidden", "Opening", t => t.WhenTrue("Show"))
        .Transition("Opening", "Shown", t => t.AtEnd())
        .Transition("Opening", "Closing", t => t.WhenFalse("Show"))
        .Transition("Shown", "Closing", t => t.WhenFalse("Show"))
        .Transition("Closing", "Hidden", t => t.AtEnd())
        .Build();

    /// <summary>Covers on the first "HasLoaded", uncovers on the next one; 0.5 s each way at speed 1.</summary>
    public static AnimatorController Overlay() => new AnimatorControllerBuilder("CurtainClose")
        .Trigger("HasLoaded")
        .State("Waiting", s => s.Position(new Vector2(0, -800)))
        .State("Covering", 0.5f, s => s
            .Position(new Vector2(0, -800), Vector2.Zero, Easing.OutQuad)
            .Event(1, "StartOfAnimationEnded"))
        .State("Covered", s => s.Position(Vector2.Zero))
        .State("Uncovering", 0.5f, s => s
            .Position(Vector2.Zero, new Vector2(0, 800))
            .Event(1, "UnloadTransitionScene"))
        .State("Gone", s => s.Position(new Vector2(0, 800)))
        .Transition("Waiting", "Covering", t => t.WhenTriggered("HasLoaded"))
        .Transition("Covering", "Covered", t => t.AtEnd())
        .Transition("Covered", "Uncovering", t => t.WhenTriggered("HasLoaded"))
        .Transition("Uncovering", "Gone", t => t.AtEnd())
        .Build();
}

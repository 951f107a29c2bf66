/*
 * Registers a builder for each overlay scene and defines the animation they share. A built scene
 * holds a canvas and one cover object, on which the animator, the TransitionCover and the
 * TransitionEventHandler sit together. The animator's samples write the cover's Coverage, and its
 * end-of-state events call the handler, which tells the GameManager to carry out the change or
 * unload the overlay. The handler in turn feeds the animator its trigger and flags.
 */
using Larkspire.Engine.Animation;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;

namespace Larkspire.Frame;

/// <summary>Builds the three overlay scenes that cover a scene change.</summary>
public static class TransitionScenes
{
    public const int KSortOrder = 1000;

    private static readonly AnimatorController Controller = BuildController();

    public static void Register(SceneManager scenes)
    {
        scenes.Register(nameof(TransitionType.CrossFade), _ => Build(nameof(TransitionType.CrossFade), TransitionCoverStyle.Fade, Theme.Theme.Background, Theme.Theme.SurfaceSunken));
        scenes.Register(nameof(TransitionType.CircleSwipe), _ => Build(nameof(TransitionType.CircleSwipe), TransitionCoverStyle.Circle, Theme.Theme.SwipeBlue, Theme.Theme.SwipeBlue));
        scenes.Register(nameof(TransitionType.CurtainClose), _ => Build(nameof(TransitionType.CurtainClose), TransitionCoverStyle.Curtains, Theme.Theme.CurtainRed, Theme.Theme.CurtainShade));
    }

    /// <summary>
    /// The scene name is also stored in the handler, which later unloads the overlay by it, so it
    /// must equal the name the scene was registered under.
    /// </summary>
    private static void Build(string sceneName, TransitionCoverStyle style, Color colour, Color shade)
    {
        var root = new GameObject(sceneName);
        root.AddComponent<Canvas>(c => c.SortOrder = KSortOrder);
        var coverObject = new GameObject("Cover", root);
        coverObject.Transform.Stretch();
        coverObject.AddComponent<TransitionCover>(c =>
        {
            c.Style = style;
            c.Color = colour;
            c.Shade = shade;
        });
        // The animator is made before the handler, which keeps a reference to it. The controller
        // is shared, so its callbacks find their cover and handler through the animator they are
        // passed.
        var animator = coverObject.AddComponent<Animator>(a => a.Controller = Controller);
        coverObject.AddComponent<TransitionEventHandler>(h =>
        {
            h.transitionSceneName = sceneName;
            h._Animator = animator;
        });
    }

    /// <summary>
    /// "HasLoaded" is needed twice: the first starts the covering, the second uncovers, and then
    /// only with "ScenesReady" true. A change that loads nothing gets no second trigger, so
    /// "NothingToLoad" alone also leads out of "Covered". The events sit at the end of their
    /// states, so scenes change only behind a full cover.
    /// </summary>
    private static AnimatorController BuildController() =>
        new AnimatorControllerBuilder("SceneOverlay")
            .Trigger(TransitionEventHandler.KHasLoaded)
            .Bool(TransitionEventHandler.KScenesReady)
            .Bool(TransitionEventHandler.KNothingToLoad)
            .State("Waiting", s => s.Sample((a, _) => SetCoverage(a, 0f)))
            .State("Cover", Theme.Theme.KOverlayHalfSeconds, s => s
                .Sample((a, t) => SetCoverage(a, Easing.InOutCubic(t)))
                .Event(1f, nameof(TransitionEventHandler.StartOfAnimationEnded), a => a.GetComponent<TransitionEventHandler>()?.StartOfAnimationEnded()))
            .State("Covered", s => s.Sample((a, _) => SetCoverage(a, 1f)))
            .State("Uncover", Theme.Theme.KOverlayHalfSeconds, s => s
                .Sample((a, t) => SetCoverage(a, 1f - Easing.InOutCubic(t)))
                .Event(1f, nameof(TransitionEventHandler.UnloadTransitionScene), a => a.GetComponent<TransitionEventHandler>()?.UnloadTransitionScene()))
            .State("Uncovered", s => s.Sample((a, _) => SetCoverage(a, 0f)))
            .DefaultState("Waiting")
            .Transition("Waiting", "Cover", t => t.WhenTriggered(TransitionEventHandler.KHasLoaded))
            .Transition("Cover", "Covered", t => t.AtEnd())
            .Transition("Covered", "Uncover", t => t.WhenTriggered(TransitionEventHandler.KHasLoaded).WhenTrue(TransitionEventHandler.KScenesReady))
            .Transition("Covered", "Uncover", t => t.WhenTrue(TransitionEventHandler.KNothingToLoad))
            .Transition("Uncover", "Uncovered", t => t.AtEnd())
            .Build();

    private static void SetCoverage(Animator animator, float coverage)
    {
        if (animator.GetComponent<TransitionCover>() is { } cover)
        {
            // Values near the ends snap, so 0.996 becomes 1 and 0.004 becomes 0. The cover then
            // takes its full or empty path and no pinhole or faint tint remains.
            cover.Coverage = coverage > 0.995f ? 1f : coverage < 0.005f ? 0f : coverage;
        }
    }
}

using System.Numerics;
using Larkspire.Engine.UI;

namespace Larkspire.Engine.Animation;

/// <summary>
/// Tweens of a rect transform, owned by its object's <see cref="Tweener"/>. A new tween of the same property
/// replaces the one running, so a panel that slides back while sliding out never has two writers.
/// </summary>
public static class RectTransformTweens
{
    private const string KPositionKey = "AnchoredPosition";
    private const string KScaleKey = "LocalScale";

    public static Tween TweenAnchoredPosition(this RectTransform transform, Vector2 to, float duration) =>
        transform.TweenAnchoredPosition(transform.AnchoredPosition, to, duration);

    public static Tween TweenAnchoredPosition(this RectTransform transform, Vector2 from, Vector2 to, float duration) =>
        Tweener.Of(transform.GameObject).Vector(from, to, duration, v => transform.AnchoredPosition = v).WithKey(KPositionKey);

    public static Tween TweenScale(this RectTransform transform, float to, float duration) =>
        Tweener.Of(transform.GameObject).Vector(transform.LocalScale, new Vector2(to), duration, v => transform.LocalScale = v)
            .WithKey(KScaleKey);

    public static Tween TweenScale(this RectTransform transform, float from, float to, float duration) =>
        Tweener.Of(transform.GameObject).Vector(new Vector2(from), new Vector2(to), duration, v => transform.LocalScale = v)
            .WithKey(KScaleKey);
}

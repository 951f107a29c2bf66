using System.Numerics;
using Larkspire.Engine.Core;

namespace Larkspire.Engine.Animation;

/// <summary>
/// The channels of the object's own rect transform, and factories for channels that write elsewhere (an image's
/// tint, a group's alpha, a fill amount) through a setter, so the animator never needs to know those classes.
/// </summary>
public static class AnimatorChannels
{
    public static readonly AnimatorChannel<Vector2> AnchoredPosition =
        new(nameof(AnchoredPosition), static (a, v) => a.Transform.AnchoredPosition = v, Vector2.Lerp);

    public static readonly AnimatorChannel<Vector2> Scale =
        new(nameof(Scale), static (a, v) => a.Transform.LocalScale = v, Vector2.Lerp);

    public static AnimatorChannel<float> Float(string name, Action<Animator, float> apply) => new(name, apply, Mix);

    public static AnimatorChannel<Vector2> Vector(string name, Action<Animator, Vector2> apply) => new(name, apply, Vector2.Lerp);

    public static AnimatorChannel<Color> Color(string name, Action<Animator, Color> apply) => new(name, apply, Core.Color.Lerp);

    internal static float Mix(float from, float to, float t) => (from * (1 - t)) + (to * t);
}

namespace Larkspire.Engine.Animation;

/// <summary>
/// A way out of a state (or out of any state) into <see cref="Destination"/>. It is taken when all its conditions
/// hold and, if it has an exit time, once the state's progress has reached that time (for a looping state: as
/// each pass reaches it). With a duration, the two states play together and blend for that many seconds.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(
        AnimatorState destination,
        IReadOnlyList<AnimatorCondition> conditions,
        float? exitTime,
        float duration,
        Func<float, float> blendEasing)
    {
        Destination = destination;
        Conditions = conditions;
        ExitTime = exitTime;
        Duration = duration;
        BlendEasing = blendEasing;
    }

    public AnimatorState Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions { get; }

    /// <summary>The normalized time (0..1] from which the transition may be taken, or null for "at any time".</summary>
    public float? ExitTime { get; }

    /// <summary>Seconds of blending, 0 for an instant change.</summary>
    public float Duration { get; }

    internal Func<float, float> BlendEasing { get; }
}

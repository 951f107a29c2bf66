/*
 * Collects the conditions, exit time and blend of one transition through chained calls, then turns
 * them into an AnimatorTransition in Build. Conditions add up with each When call, while a later
 * exit time or blend replaces the earlier one. Arguments are checked as they are given, so Build
 * itself checks nothing.
 */
namespace Larkspire.Engine.Animation;

/// <summary>Describes one transition; its conditions must all hold.</summary>
public sealed class AnimatorTransitionBuilder
{
    private readonly List<AnimatorCondition> _conditions = [];
    /// <summary>
    /// Null until an exit time is given; no method sets it back to null.
    /// </summary>
    private float? _exitTime;
    private float _duration;
    private Func<float, float> _easing = Easing.Linear;

    internal IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    internal bool HasExitTime => _exitTime is not null;

    public AnimatorTransitionBuilder WhenTrue(string parameter) => Add(parameter, AnimatorConditionMode.IsTrue);

    public AnimatorTransitionBuilder WhenFalse(string parameter) => Add(parameter, AnimatorConditionMode.IsFalse);

    /// <summary>Taking the transition resets the trigger.</summary>
    public AnimatorTransitionBuilder WhenTriggered(string parameter) => Add(parameter, AnimatorConditionMode.Triggered);

    public AnimatorTransitionBuilder WhenGreater(string parameter, float threshold) =>
        Add(parameter, AnimatorConditionMode.Greater, threshold);

    public AnimatorTransitionBuilder WhenLess(string parameter, float threshold) =>
        Add(parameter, AnimatorConditionMode.Less, threshold);

    /// <summary>Not before the state has played to its end.</summary>
    public AnimatorTransitionBuilder AtEnd() => AtExitTime(1);

    /// <summary>Not before the state's progress has reached <paramref name="normalizedTime"/> (0 excluded, up to 1).</summary>
    public AnimatorTransitionBuilder AtExitTime(float normalizedTime)
    {
        // NaN fails both comparisons, so only the finite test stops it. 1 passes, 0 and 1.2 throw.
        if (!float.IsFinite(normalizedTime) || normalizedTime <= 0 || normalizedTime > 1)
        {
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "An exit time lies above 0 and up to 1");
        }

        _exitTime = normalizedTime;
        return this;
    }

    /// <summary>Blends the two states for <paramref name="seconds"/> (at speed 1) instead of switching at once.</summary>
    public AnimatorTransitionBuilder Blend(float seconds, Func<float, float>? easing = null)
    {
        if (!float.IsFinite(seconds) || seconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A blend lasts 0 or more seconds");
        }

        _duration = seconds;
        // A call without an easing goes back to linear, even if an earlier Blend had set a curve.
        _easing = easing ?? Easing.Linear;
        return this;
    }

    /// <summary>
    /// Copies the conditions, so one added to the builder later does not reach a transition already
    /// built.
    /// </summary>
    internal AnimatorTransition Build(AnimatorState destination) =>
        new(destination, _conditions.ToArray(), _exitTime, _duration, _easing);

    /// <summary>
    /// The threshold stays 0 for the modes that are given none. An empty name throws before
    /// anything is added, leaving the list as it was.
    /// </summary>
    private AnimatorTransitionBuilder Add(string parameter, AnimatorConditionMode mode, float threshold = 0)
    {
        if (string.IsNullOrEmpty(parameter))
        {
            throw new ArgumentException("A condition needs a parameter name", nameof(parameter));
        }

        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }
}

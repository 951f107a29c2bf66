namespace Larkspire.Engine.Animation;

/// <summary>The value of one channel along a state, as a function of the state's progress 0..1.</summary>
internal abstract class StateTrack
{
    public abstract object Channel { get; }

    public abstract void Apply(Animator animator, float phase);

    /// <summary>Writes the mix of <paramref name="from"/>'s value at its phase and this track's value at its own.</summary>
    public abstract void ApplyBlend(Animator animator, StateTrack from, float fromPhase, float phase, float weight);
}

internal sealed class StateTrack<T>(AnimatorChannel<T> channel, Func<float, T> valueAt) : StateTrack
{
    public override object Channel => channel;

    private Func<float, T> ValueAt { get; } = valueAt;

    public override void Apply(Animator animator, float phase) => channel.Apply(animator, ValueAt(phase));

    public override void ApplyBlend(Animator animator, StateTrack from, float fromPhase, float phase, float weight)
    {
        var start = ((StateTrack<T>)from).ValueAt(fromPhase);
        channel.Apply(animator, channel.Lerp(start, ValueAt(phase), weight));
    }
}

namespace Larkspire.Engine.Animation;

/// <summary>A call placed at a normalized time (0..1) of a state; it fires once each time the state passes it.</summary>
public sealed class AnimationEvent
{
    internal AnimationEvent(float normalizedTime, string name, Action<Animator>? action)
    {
        NormalizedTime = normalizedTime;
        Name = name;
        Action = action;
    }

    public float NormalizedTime { get; }

    public string Name { get; }

    internal Action<Animator>? Action { get; }
}

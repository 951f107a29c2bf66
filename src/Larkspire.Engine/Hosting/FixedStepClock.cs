namespace Larkspire.Engine.Hosting;

/// <summary>Every frame lasts exactly the same time, so a run is the same every time.</summary>
public sealed class FixedStepClock(float step = 1f / 60f) : IHostClock
{
    public float Step { get; } = step;

    public float NextFrameDelta() => Step;
}

namespace Larkspire.Engine.Core;

/// <summary>Frame time of one world, advanced by the host's clock (never the wall clock).</summary>
public sealed class Time
{
    public const float KFixedDeltaTime = 0.02f;
    public const int KMaxPhysicsStepsPerFrame = 8;

    public float DeltaTime { get; internal set; }

    public double TimeSinceStart { get; internal set; }

    public long FrameCount { get; internal set; }

    public float FixedDeltaTime => KFixedDeltaTime;

    public long PhysicsStepCount { get; internal set; }

    /// <summary>
    /// Seconds the last frame's update, drawing and presenting took in the window, without the wait that paces
    /// the frame rate; null until a frame loop reports one.
    /// </summary>
    public double? LastFrameWorkSeconds { get; internal set; }

    internal double PhysicsAccumulator { get; set; }
}

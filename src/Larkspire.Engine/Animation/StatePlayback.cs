namespace Larkspire.Engine.Animation;

/// <summary>
/// One state being played by one animator: its progress in normalized time (a looping state counts passes in the
/// whole part; a state that plays once stops at 1) and how far its events have fired.
/// </summary>
internal sealed class StatePlayback
{
    internal const double KEpsilon = 1e-9;

    public StatePlayback(AnimatorState state, double startTime)
    {
        State = state;
        Normalized = state.Duration <= 0 ? 1 : Math.Clamp(startTime, 0, state.IsLooping ? double.MaxValue : 1);
        SegmentStart = Normalized;
        EventCursor = startTime - (10 * KEpsilon);
    }

    public AnimatorState State { get; }

    public double Normalized { get; private set; }

    /// <summary>Where the last segment of playback began.</summary>
    public double SegmentStart { get; private set; }

    /// <summary>Events at or before this time have fired.</summary>
    public double EventCursor { get; private set; }

    /// <summary>The progress within the current pass, 0..1, as tracks and samples see it.</summary>
    public float Phase => State.IsLooping ? (float)(Normalized - Math.Floor(Normalized)) : (float)Normalized;

    public AnimatorStateInfo Info => new(State.Name, (float)Normalized, State.Duration, State.IsLooping);

    /// <summary>The next stop point after the current time, in normalized time, or infinity.</summary>
    public double NextStop()
    {
        if (State.Duration <= 0)
        {
            return double.PositiveInfinity;
        }

        var next = double.PositiveInfinity;
        foreach (var point in State.StopPoints)
        {
            var occurrence = State.IsLooping
                ? point + Math.Max(0, Math.Floor(Normalized + KEpsilon - point) + 1)
                : point;
            if (occurrence > Normalized + KEpsilon && occurrence < next)
            {
                next = occurrence;
            }
        }

        return next;
    }

    public void Advance(float seconds, double? snapTo)
    {
        SegmentStart = Normalized;
        if (State.Duration <= 0)
        {
            return;
        }

        var target = snapTo ?? (Normalized + (seconds / State.Duration));
        Normalized = State.IsLooping ? target : Math.Min(1, target);
    }

    /// <summary>True when the last segment reached the exit time of a transition out of this state.</summary>
    public bool HasReached(float exitTime)
    {
        if (!State.IsLooping)
        {
            return Normalized + KEpsilon >= exitTime;
        }

        var pass = Math.Floor(Normalized + KEpsilon - exitTime);
        return pass >= 0 && pass + exitTime > SegmentStart + KEpsilon;
    }

    /// <summary>
    /// Hands the events passed since the last call to <paramref name="fire"/>, in order of time (each pass of a loop
    /// fires them again), until it returns false.
    /// </summary>
    public void FirePassedEvents(Func<AnimationEvent, bool> fire)
    {
        var from = EventCursor;
        var lastPass = State.IsLooping ? Math.Floor(Normalized + KEpsilon) : 0;
        for (var pass = Math.Max(0, Math.Floor(from) - 1); pass <= lastPass && State.Events.Count > 0; pass++)
        {
            foreach (var e in State.Events)
            {
                var at = pass + e.NormalizedTime;
                if (at > from + KEpsilon && at <= Normalized + KEpsilon)
                {
                    EventCursor = at;
                    if (!fire(e))
                    {
                        return;
                    }
                }
            }
        }

        EventCursor = Normalized;
    }
}

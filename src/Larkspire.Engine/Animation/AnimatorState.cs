namespace Larkspire.Engine.Animation;

/// <summary>
/// A state of a controller: how long it plays, whether it loops, what it drives while it plays (tracks and
/// sample actions, given the state's progress 0..1), its events and the transitions out of it.
/// A state without duration sits at its end: progress 1, its events fire on entry.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = [];

    internal AnimatorState(
        int index,
        string name,
        float duration,
        bool isLooping,
        IReadOnlyList<StateTrack> tracks,
        IReadOnlyList<Action<Animator, float>> samples,
        IReadOnlyList<AnimationEvent> events,
        IReadOnlyList<Func<StateBehaviour>> behaviourFactories)
    {
        Index = index;
        Name = name;
        Duration = duration;
        IsLooping = isLooping;
        Tracks = tracks;
        Samples = samples;
        Events = events;
        BehaviourFactories = behaviourFactories;
    }

    public string Name { get; }

    /// <summary>Seconds at speed 1.</summary>
    public float Duration { get; }

    public bool IsLooping { get; }

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>In order of their time.</summary>
    public IReadOnlyList<AnimationEvent> Events { get; }

    internal int Index { get; }

    internal IReadOnlyList<StateTrack> Tracks { get; }

    internal IReadOnlyList<Action<Animator, float>> Samples { get; }

    internal IReadOnlyList<Func<StateBehaviour>> BehaviourFactories { get; }

    /// <summary>The normalized times within one pass at which playback pauses to look at events and exits.</summary>
    internal double[] StopPoints { get; set; } = [];

    public override string ToString() => Name;

    internal void AddTransition(AnimatorTransition transition) => _transitions.Add(transition);

    internal StateTrack? FindTrack(object channel)
    {
        foreach (var track in Tracks)
        {
            if (track.Channel == channel)
            {
                return track;
            }
        }

        return null;
    }
}

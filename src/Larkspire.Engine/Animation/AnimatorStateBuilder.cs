using System.Numerics;

namespace Larkspire.Engine.Animation;

/// <summary>Describes one state inside <see cref="AnimatorControllerBuilder.State(string, float, Action{AnimatorStateBuilder})"/>.</summary>
public sealed class AnimatorStateBuilder
{
    private readonly List<StateTrack> _tracks = [];
    private readonly List<Action<Animator, float>> _samples = [];
    private readonly List<AnimationEvent> _events = [];
    private readonly List<Func<StateBehaviour>> _behaviours = [];
    private bool _loop;

    internal AnimatorStateBuilder(string name, float duration)
    {
        if (string.IsNullOrEmpty(name))
        {
            throw new ArgumentException("A state needs a name", nameof(name));
        }

        if (!float.IsFinite(duration) || duration < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, $"State \"{name}\" needs a duration of 0 or more seconds");
        }

        Name = name;
        Duration = duration;
    }

    internal string Name { get; }

    internal float Duration { get; }

    /// <summary>Plays the state over and over until a transition leaves it.</summary>
    public AnimatorStateBuilder Loop()
    {
        if (Duration <= 0)
        {
            throw new InvalidOperationException($"State \"{Name}\" cannot loop: it has no duration");
        }

        _loop = true;
        return this;
    }

    /// <summary>Drives <paramref name="channel"/> from one value to another over the state.</summary>
    public AnimatorStateBuilder Track<T>(AnimatorChannel<T> channel, T from, T to, Func<float, float>? easing = null)
    {
        var ease = easing ?? Easing.Linear;
        return Track(channel, t => channel.Lerp(from, to, ease(t)));
    }

    /// <summary>Drives <paramref name="channel"/> with a value computed from the state's progress 0..1.</summary>
    public AnimatorStateBuilder Track<T>(AnimatorChannel<T> channel, Func<float, T> valueAt)
    {
        if (_tracks.Any(t => t.Channel == channel))
        {
            throw new InvalidOperationException($"State \"{Name}\" drives channel {channel.Name} twice");
        }

        _tracks.Add(new StateTrack<T>(channel, valueAt));
        return this;
    }

    /// <summary>Holds <paramref name="channel"/> at one value while the state plays.</summary>
    public AnimatorStateBuilder Set<T>(AnimatorChannel<T> channel, T value) => Track(channel, _ => value);

    public AnimatorStateBuilder Position(Vector2 value) => Set(AnimatorChannels.AnchoredPosition, value);

    public AnimatorStateBuilder Position(Vector2 from, Vector2 to, Func<float, float>? easing = null) =>
        Track(AnimatorChannels.AnchoredPosition, from, to, easing);

    public AnimatorStateBuilder Scale(float value) => Set(AnimatorChannels.Scale, new Vector2(value));

    public AnimatorStateBuilder Scale(float from, float to, Func<float, float>? easing = null) =>
        Track(AnimatorChannels.Scale, new Vector2(from), new Vector2(to), easing);

    /// <summary>
    /// Called every time the state is sampled with its progress 0..1, for what a channel cannot express.
    /// Sample actions are not blended: during a transition both states' actions run, the leaving state's first.
    /// </summary>
    public AnimatorStateBuilder Sample(Action<Animator, float> sample)
    {
        _samples.Add(sample);
        return this;
    }

    /// <summary>Places an event at a normalized time (0 = entry, 1 = end); it raises <see cref="Animator.EventFired"/>.</summary>
    public AnimatorStateBuilder Event(float normalizedTime, string name, Action<Animator>? action = null)
    {
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0 || normalizedTime > 1)
        {
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, $"Event \"{name}\" of state \"{Name}\" must lie between 0 and 1");
        }

        _events.Add(new AnimationEvent(normalizedTime, name, action));
        return this;
    }

    /// <summary>Attaches a behaviour; every animator playing the controller gets its own instance.</summary>
    public AnimatorStateBuilder Behaviour<T>() where T : StateBehaviour, new()
    {
        _behaviours.Add(static () => new T());
        return this;
    }

    internal AnimatorState Build(int index) =>
        new(index, Name, Duration, _loop, _tracks.ToArray(), _samples.ToArray(),
            _events.OrderBy(e => e.NormalizedTime).ToArray(), _behaviours.ToArray());
}

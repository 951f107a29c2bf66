using Larkspire.Engine.Core;

namespace Larkspire.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object, with this animator's own parameter values.
/// <para>
/// Playback advances in the component's late update, so parameters set by any update or routine of the frame are
/// seen in that frame. The frame's time (<c>DeltaTime * Speed</c>) is cut into segments that end at the playing
/// state's event times, exit times and end, and at the end of a blend. Transitions are looked at first, then after
/// every segment; each segment, in this order:
/// </para>
/// <list type="number">
/// <item>sample: the state is applied at the segment's end: its tracks (during a blend the two states' tracks
/// are mixed by the blend's weight), then its sample actions (the leaving state's first);</item>
/// <item>events: each event whose time the segment reached fires, once per pass, also when a large delta jumps
/// over it (during a blend the leaving state's events before the entering state's);</item>
/// <item>transitions: unless a blend is running, the any-state transitions and then the state's own are looked at
/// in the order they were defined; the first whose conditions hold (and whose exit time has come) is taken and
/// resets the triggers it tested. The state entered is sampled and its events at 0 fire at once, then the
/// transitions are looked at again. A blend is never interrupted; its states' transitions wait until it ends.</item>
/// </list>
/// <para>
/// A state is entered when a transition into it begins and left when the transition out of it ends; an instant
/// transition leaves the old state, then enters the new one. Leaving raises <see cref="StateExited"/> and the
/// state's <see cref="StateBehaviour.OnStateExited"/>. The default state is entered, and its pose applied, as soon
/// as the controller is set, so add the animator after the components its channels write to. An animator on an
/// inactive object, disabled, or at speed 0 holds still: no time passes and no transition is taken.
/// </para>
/// </summary>
public sealed class Animator : Component
{
    private const int KMaxTransitionsPerFrame = 64;
    private const int KMaxSegmentsPerFrame = 4096;

    private readonly Dictionary<string, float> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnings = new(StringComparer.Ordinal);
    private readonly Func<AnimationEvent, bool> _fire;
    private AnimatorController? _controller;
    private StateBehaviour[][] _behaviours = [];
    private StatePlayback? _current;
    private StatePlayback? _next;
    private AnimatorTransition? _blend;
    private float _blendElapsed;
    private float _speed = 1;
    private int _epoch;

    public Animator() => _fire = Fire;

    /// <summary>A state was entered; the argument is its name.</summary>
    public event Action<string>? StateEntered;

    /// <summary>A state was left; the argument is its name.</summary>
    public event Action<string>? StateExited;

    /// <summary>An animation event fired; the argument is its name.</summary>
    public event Action<string>? EventFired;

    /// <summary>Setting a controller resets the parameters to its defaults and enters its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _epoch++;
            _controller = value;
            _values.Clear();
            _warnings.Clear();
            _blend = null;
            _next = null;
            _current = null;
            _behaviours = [];
            if (value is null)
            {
                return;
            }

            foreach (var parameter in value.Parameters.Values)
            {
                _values[parameter.Name] = parameter.DefaultValue;
            }

            _behaviours = value.States
                .Select(s => s.BehaviourFactories.Select(create => create()).ToArray())
                .ToArray();
            var epoch = _epoch;
            _current = new StatePlayback(value.DefaultState, 0);
            World.Motion.KeepMoving();
            Entered(_current);
            if (epoch == _epoch)
            {
                Sample();
            }
        }
    }

    /// <summary>The playback speed factor; 1 is normal. It scales state durations and blends alike.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!float.IsFinite(value) || value < 0)
            {
                Log.Warning($"Animator on {GameObject.Path}: speed {value} is not a number of 0 or more; it plays at 0");
                value = 0;
            }

            _speed = value;
        }
    }

    /// <summary>True while a transition blends two states.</summary>
    public bool IsInTransition => _blend is not null;

    /// <summary>The playing state; during a blend, the state being left.</summary>
    public AnimatorStateInfo CurrentStateInfo => _current?.Info ?? AnimatorStateInfo.None;

    /// <summary>During a blend, the state being entered.</summary>
    public AnimatorStateInfo? NextStateInfo => _next?.Info;

    public void SetBool(string name, bool value)
    {
        if (Check(name, AnimatorParameterType.Bool))
        {
            Store(name, value ? 1 : 0);
        }
    }

    public bool GetBool(string name) => Check(name, AnimatorParameterType.Bool) && _values[name] != 0;

    public void SetFloat(string name, float value)
    {
        if (Check(name, AnimatorParameterType.Float))
        {
            Store(name, value);
        }
    }

    public float GetFloat(string name) => Check(name, AnimatorParameterType.Float) ? _values[name] : 0;

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string name)
    {
        if (Check(name, AnimatorParameterType.Trigger))
        {
            Store(name, 1);
        }
    }

    public void ResetTrigger(string name)
    {
        if (Check(name, AnimatorParameterType.Trigger))
        {
            _values[name] = 0;
        }
    }

    /// <summary>
    /// Jumps to a state at once, ending any blend: the playing states are left, the state is entered at
    /// <paramref name="normalizedTime"/> and applied. Its events from that time on fire as it plays.
    /// </summary>
    public void Play(string stateName, float normalizedTime = 0)
    {
        if (_controller is null)
        {
            WarnOnce("no controller", $"Animator on {GameObject.Path} cannot play \"{stateName}\": it has no controller");
            return;
        }

        var state = _controller.FindState(stateName);
        if (state is null)
        {
            Log.Error($"Animator on {GameObject.Path}: controller \"{_controller.Name}\" has no state \"{stateName}\"");
            return;
        }

        var epoch = ++_epoch;
        var leaving = _current;
        var entering = _next;
        _blend = null;
        _next = null;
        _current = new StatePlayback(state, normalizedTime);
        World.Motion.KeepMoving();
        if (leaving is not null)
        {
            Exited(leaving);
        }

        if (entering is not null && epoch == _epoch)
        {
            Exited(entering);
        }

        if (epoch == _epoch)
        {
            Entered(_current);
            Sample();
        }
    }

    /// <summary>This animator's instances of the behaviours of every state.</summary>
    public List<T> GetBehaviours<T>() where T : StateBehaviour =>
        _behaviours.SelectMany(b => b).OfType<T>().ToList();

    /// <summary>
    /// True while what it shows can change without a new parameter: a blend, a looping state, or a state that
    /// plays once and has not reached its end.
    /// </summary>
    public bool IsPlaying =>
        _speed > 0 && (_blend is not null || _current is { State.Duration: > 0 } c && (c.State.IsLooping || c.Normalized < 1));

    protected internal override void OnLateUpdate()
    {
        var seconds = World.Time.DeltaTime * _speed;
        if (_current is not null && seconds > 0)
        {
            Advance(seconds);
        }

        if (IsPlaying)
        {
            World.Motion.KeepMoving();
        }
    }

    /// <summary>A changed parameter may start a transition in the next update, which must then run.</summary>
    private void Store(string name, float value)
    {
        if (_values[name] != value)
        {
            _values[name] = value;
            World.Motion.KeepMoving();
        }
    }

    private void Advance(float seconds)
    {
        var epoch = _epoch;
        var remaining = seconds;
        var transitions = 0;
        for (var segment = 0; segment < KMaxSegmentsPerFrame; segment++)
        {
            if (_blend is null && TryTransition())
            {
                if (Interrupted(epoch))
                {
                    return;
                }

                if (++transitions == KMaxTransitionsPerFrame)
                {
                    WarnOnce("cycle", $"Animator on {GameObject.Path} took {KMaxTransitionsPerFrame} transitions in one frame; " +
                        $"controller \"{_controller!.Name}\" seems to cycle through states without duration");
                    return;
                }

                RunSegment(0);
                if (Interrupted(epoch))
                {
                    return;
                }

                continue;
            }

            if (remaining <= 0)
            {
                return;
            }

            remaining -= RunSegment(remaining);
            if (Interrupted(epoch))
            {
                return;
            }

            if (_blend is not null && _blendElapsed >= _blend.Duration)
            {
                CompleteBlend();
                if (Interrupted(epoch))
                {
                    return;
                }
            }
        }

        WarnOnce("segments", $"Animator on {GameObject.Path} could not play a whole frame; the rest was dropped");
    }

    /// <summary>Plays up to <paramref name="available"/> seconds, to the next stop at most; returns the seconds played.</summary>
    private float RunSegment(float available)
    {
        var current = _current!;
        if (_blend is not null)
        {
            var left = _blend.Duration - _blendElapsed;
            var step = Math.Min(available, left);
            current.Advance(step, null);
            _next!.Advance(step, null);
            _blendElapsed = step >= left ? _blend.Duration : _blendElapsed + step;
            var next = _next;
            var epoch = _epoch;
            Sample();
            current.FirePassedEvents(_fire);
            if (!Interrupted(epoch))
            {
                next.FirePassedEvents(_fire);
            }

            return step;
        }

        var stop = current.NextStop();
        var toStop = double.IsPositiveInfinity(stop)
            ? float.PositiveInfinity
            : (float)((stop - current.Normalized) * current.State.Duration);
        var played = Math.Min(available, toStop);
        current.Advance(played, toStop <= available ? stop : null);
        Sample();
        current.FirePassedEvents(_fire);
        return played;
    }

    private bool TryTransition()
    {
        var current = _current!;
        foreach (var transition in _controller!.AnyStateTransitions)
        {
            if (transition.Destination != current.State && CanTake(transition, current))
            {
                Take(transition);
                return true;
            }
        }

        foreach (var transition in current.State.Transitions)
        {
            if (CanTake(transition, current))
            {
                Take(transition);
                return true;
            }
        }

        return false;
    }

    private bool CanTake(AnimatorTransition transition, StatePlayback from)
    {
        if (transition.ExitTime is { } exit && !from.HasReached(exit))
        {
            return false;
        }

        var conditions = transition.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            if (!conditions[i].Holds(_values[conditions[i].Parameter]))
            {
                return false;
            }
        }

        return true;
    }

    private void Take(AnimatorTransition transition)
    {
        foreach (var condition in transition.Conditions)
        {
            if (condition.Mode == AnimatorConditionMode.Triggered)
            {
                _values[condition.Parameter] = 0;
            }
        }

        var entering = new StatePlayback(transition.Destination, 0);
        if (transition.Duration <= 0)
        {
            var epoch = _epoch;
            var leaving = _current!;
            _current = entering;
            Exited(leaving);
            if (epoch == _epoch)
            {
                Entered(entering);
            }

            return;
        }

        _blend = transition;
        _blendElapsed = 0;
        _next = entering;
        Entered(entering);
    }

    private void CompleteBlend()
    {
        var leaving = _current!;
        _current = _next;
        _next = null;
        _blend = null;
        Exited(leaving);
    }

    private void Sample()
    {
        var current = _current;
        if (current is null)
        {
            return;
        }

        if (_blend is null || _next is null)
        {
            foreach (var track in current.State.Tracks)
            {
                Apply(track, null, current.Phase, current.Phase, 1);
            }

            RunSamples(current);
            return;
        }

        var next = _next;
        var weight = _blend.BlendEasing(_blend.Duration <= 0 ? 1 : _blendElapsed / _blend.Duration);
        foreach (var track in current.State.Tracks)
        {
            if (next.State.FindTrack(track.Channel) is null)
            {
                Apply(track, null, current.Phase, current.Phase, 1);
            }
        }

        foreach (var track in next.State.Tracks)
        {
            Apply(track, current.State.FindTrack(track.Channel), current.Phase, next.Phase, weight);
        }

        RunSamples(current);
        RunSamples(next);
    }

    private void Apply(StateTrack track, StateTrack? blendFrom, float fromPhase, float phase, float weight)
    {
        try
        {
            if (blendFrom is null)
            {
                track.Apply(this, phase);
            }
            else
            {
                track.ApplyBlend(this, blendFrom, fromPhase, phase, weight);
            }
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private void RunSamples(StatePlayback playback)
    {
        foreach (var sample in playback.State.Samples)
        {
            try
            {
                sample(this, playback.Phase);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private bool Fire(AnimationEvent e)
    {
        var epoch = _epoch;
        if (e.Action is { } action)
        {
            Guard(() => action(this));
        }

        if (EventFired is { } fired)
        {
            Guard(() => fired(e.Name));
        }

        return !Interrupted(epoch);
    }

    private void Entered(StatePlayback playback)
    {
        var info = playback.Info;
        foreach (var behaviour in _behaviours[playback.State.Index])
        {
            Guard(() => behaviour.OnStateEntered(this, info));
        }

        if (StateEntered is { } entered)
        {
            Guard(() => entered(info.Name));
        }
    }

    private void Exited(StatePlayback playback)
    {
        var info = playback.Info;
        foreach (var behaviour in _behaviours[playback.State.Index])
        {
            Guard(() => behaviour.OnStateExited(this, info));
        }

        if (StateExited is { } exited)
        {
            Guard(() => exited(info.Name));
        }
    }

    private bool Interrupted(int epoch) => epoch != _epoch || !IsActiveAndEnabled;

    private bool Check(string name, AnimatorParameterType type)
    {
        if (_controller is null)
        {
            WarnOnce("no controller", $"Animator on {GameObject.Path} has no controller; parameter \"{name}\" is ignored");
            return false;
        }

        if (!_controller.Parameters.TryGetValue(name, out var parameter))
        {
            WarnOnce(name, $"Animator on {GameObject.Path}: controller \"{_controller.Name}\" has no parameter \"{name}\"");
            return false;
        }

        if (parameter.Type != type)
        {
            WarnOnce(name, $"Animator on {GameObject.Path}: parameter \"{name}\" is a {parameter.Type}, not a {type}");
            return false;
        }

        return true;
    }

    private void WarnOnce(string key, string message)
    {
        if (_warnings.Add(key))
        {
            Log.Warning(message);
        }
    }
}

using Larkspire.Engine.Core;

namespace Larkspire.Engine.Animation;

/// <summary>
/// A value moving from one end to the other over a duration, written through a setter each frame. It belongs to
/// a <see cref="Tweener"/>: it pauses while the owner's object is inactive and dies with it. The start value is
/// written when the tween is made (and held during a delay); the end value is written exactly on completion.
/// </summary>
public sealed class Tween
{
    private readonly Action<float> _apply;
    private readonly bool _clampEased;
    private Func<float, float> _easing = Easing.Linear;
    private Action? _completed;
    private float _elapsed;

    internal Tween(Tweener owner, float duration, Action<float> apply, bool clampEased)
    {
        Owner = owner;
        Duration = duration;
        _apply = apply;
        _clampEased = clampEased;
    }

    public Tweener Owner { get; }

    /// <summary>Seconds from start to end, after the delay.</summary>
    public float Duration { get; }

    public float Delay { get; private set; }

    /// <summary>True until it completes or is killed.</summary>
    public bool IsAlive { get; private set; } = true;

    public bool IsComplete { get; private set; }

    /// <summary>Progress through the duration, 0..1, before easing.</summary>
    public float Progress => Duration <= 0 ? (IsComplete ? 1 : 0) : Math.Clamp(_elapsed / Duration, 0, 1);

    internal object? Key { get; private set; }

    public Tween SetEase(Func<float, float> easing)
    {
        _easing = easing;
        return this;
    }

    /// <summary>Waits this many seconds (of the owner's running time) before moving.</summary>
    public Tween SetDelay(float seconds)
    {
        Delay = float.IsFinite(seconds) ? Math.Max(0, seconds) : 0;
        return this;
    }

    /// <summary>Called once when the tween reaches its end (not when killed without completing).</summary>
    public Tween OnComplete(Action action)
    {
        _completed += action;
        return this;
    }

    /// <summary>Makes this the only live tween of the owner with this key: a tween already holding it is killed.</summary>
    public Tween WithKey(object key)
    {
        Owner.ClaimKey(this, key);
        Key = key;
        return this;
    }

    /// <summary>Stops the tween where it is, or, with <paramref name="complete"/>, jumps to its end and completes it.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsAlive)
        {
            return;
        }

        if (complete)
        {
            Finish();
            return;
        }

        IsAlive = false;
        Owner.Forget(this);
    }

    internal void Start() => Write(0);

    internal void Advance(float seconds)
    {
        if (!IsAlive)
        {
            return;
        }

        if (Delay > 0)
        {
            var waited = Math.Min(Delay, seconds);
            Delay -= waited;
            seconds -= waited;
            if (Delay > 0)
            {
                return;
            }
        }

        _elapsed += seconds;
        if (_elapsed >= Duration)
        {
            Finish();
            return;
        }

        Write(_elapsed / Duration);
    }

    /// <summary>Dies with its owner, writing nothing more.</summary>
    internal void Abandon() => IsAlive = false;

    private void Finish()
    {
        _elapsed = Duration;
        Write(1);
        IsAlive = false;
        IsComplete = true;
        Owner.Forget(this);
        if (_completed is { } completed)
        {
            try
            {
                completed();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private void Write(float progress)
    {
        var eased = progress >= 1 ? 1 : progress <= 0 ? 0 : _easing(progress);
        if (_clampEased)
        {
            eased = Math.Clamp(eased, 0, 1);
        }

        try
        {
            _apply(eased);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}

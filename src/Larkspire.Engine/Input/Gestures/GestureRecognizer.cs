using System.Numerics;

namespace Larkspire.Engine.Input.Gestures;

/// <summary>
/// Watches the fingers for one gesture. The <see cref="GestureSystem"/> steps it once per frame; it reports
/// through <see cref="StateChanged"/> on every change of its state and, while in progress, on every update.
/// A recognizer may begin only while no other gesture that is not allowed with it (<see cref="AllowSimultaneous"/>)
/// is in progress, and its beginning fails the others still undecided. One that must wait for another to fail
/// (<see cref="RequireFailureOf"/>) holds its result until the other fails, and fails if the other succeeds.
/// Once every finger is lifted and no recognizer is still under way, those that ended or failed start over together.
/// </summary>
public abstract class GestureRecognizer
{
    private readonly List<GestureRecognizer> _waitFor = [];
    private readonly HashSet<GestureRecognizer> _simultaneous = [];
    private bool _holding;

    public GestureState State { get; private set; }

    /// <summary>Where the gesture is: the tap's place, the fingers' middle.</summary>
    public Vector2 Position { get; protected set; }

    public event Action<GestureRecognizer>? StateChanged;

    internal GestureSystem? System { get; set; }

    /// <summary>Whether the recognizer is holding a success back until another fails.</summary>
    internal bool IsHolding => _holding;

    /// <summary>This recognizer is recognized only after <paramref name="other"/> has failed.</summary>
    public void RequireFailureOf(GestureRecognizer other)
    {
        if (other != this && !_waitFor.Contains(other))
        {
            _waitFor.Add(other);
        }
    }

    /// <summary>Lets this recognizer and <paramref name="other"/> be in progress together.</summary>
    public void AllowSimultaneous(GestureRecognizer other)
    {
        _simultaneous.Add(other);
        other._simultaneous.Add(this);
    }

    public bool IsSimultaneousWith(GestureRecognizer other) => _simultaneous.Contains(other);

    /// <summary>The next moment without new input at which this recognizer would decide something.</summary>
    internal virtual double NextDeadline => double.PositiveInfinity;

    /// <summary>Undecided with something gathered already (a tap counted, a finger held): the sequence is not over.</summary>
    internal bool IsUnderWay => State == GestureState.InProgress || (State == GestureState.Possible && (_holding || HasProgress));

    protected virtual bool HasProgress => false;

    /// <summary>Whether, once under way, it keeps gestures not allowed with it from starting.</summary>
    internal virtual bool ExcludesOthers => true;

    internal void Step(GestureInput input)
    {
        if (State is GestureState.Possible or GestureState.InProgress)
        {
            Update(input);
        }
    }

    /// <summary>A held success goes through once everything it waits for has failed, or fails with them.</summary>
    internal bool ResolveHold()
    {
        if (!_holding)
        {
            return false;
        }

        if (_waitFor.Any(o => o.State is GestureState.InProgress or GestureState.Ended))
        {
            _holding = false;
            Fail();
            return true;
        }

        if (_waitFor.All(o => o.State == GestureState.Failed))
        {
            _holding = false;
            Succeed();
            return true;
        }

        return false;
    }

    /// <summary>Forgets the gesture under way without reporting it (its owner went, or a new sequence starts).</summary>
    internal void StartOver()
    {
        State = GestureState.Possible;
        _holding = false;
        Reset();
    }

    protected abstract void Update(GestureInput input);

    /// <summary>Clears what the recognizer has gathered of a gesture.</summary>
    protected abstract void Reset();

    /// <summary>A discrete gesture is complete: it ends now, or once what it waits for has failed.</summary>
    protected void Recognize()
    {
        if (_waitFor.Count > 0)
        {
            _holding = true;
            ResolveHold();
            return;
        }

        Succeed();
    }

    /// <summary>
    /// A continuous gesture starts (it reports so with its first <see cref="Change"/>); false while a gesture
    /// that excludes it, or one it waits for, is still undecided or in progress.
    /// </summary>
    protected bool TryBegin()
    {
        if (System?.Excludes(this) == true || _waitFor.Any(o => o.State is GestureState.Possible or GestureState.InProgress))
        {
            return false;
        }

        State = GestureState.InProgress;
        System?.Began(this);
        return true;
    }

    /// <summary>A continuous gesture moved on: reports it in progress again.</summary>
    protected void Change() => Raise();

    protected void End()
    {
        State = GestureState.Ended;
        Raise();
    }

    protected void Fail()
    {
        if (State == GestureState.Failed)
        {
            return;
        }

        _holding = false;
        var wasInProgress = State == GestureState.InProgress;
        State = GestureState.Failed;
        if (wasInProgress)
        {
            Raise();
        }

        // Those waiting on this one decide now, before the finger that failed it counts for them.
        System?.ResolveHolds();
    }

    internal void FailFromOutside() => Fail();

    private void Succeed()
    {
        if (System?.Excludes(this) == true)
        {
            Fail();
            return;
        }

        State = GestureState.Ended;
        System?.Began(this);
        Raise();
    }

    private void Raise()
    {
        try
        {
            StateChanged?.Invoke(this);
        }
        catch (Exception e)
        {
            Core.Log.Exception(e);
        }
    }
}

using System.Collections;

namespace Larkspire.Engine.Core;

/// <summary>
/// A frame-stepped routine owned by a component. It runs at once up to its first yield, then resumes
/// according to what it yielded. It stops when stopped, when it ends, or when its owner's object is
/// deactivated or destroyed.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
        IsRunning = true;
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; }

    internal object? Waiting { get; private set; }

    internal long YieldFrame { get; private set; }

    internal long YieldPhysicsStep { get; private set; }

    internal double ResumeAt { get; private set; }

    internal static Routine Finished(Component owner)
    {
        var r = new Routine(owner, Enumerable.Empty<object>().GetEnumerator());
        r.IsRunning = false;
        return r;
    }

    public void Stop()
    {
        IsRunning = false;
        _stack.Clear();
        Waiting = null;
    }

    /// <summary>Runs the routine until its next yield.</summary>
    internal void Step(World world)
    {
        while (IsRunning)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e);
                End();
                return;
            }

            if (!IsRunning)
            {
                return;
            }

            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0)
                {
                    End();
                    return;
                }

                continue;
            }

            var current = top.Current;
            if (current is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }

            Waiting = current;
            YieldFrame = world.Time.FrameCount;
            YieldPhysicsStep = world.Time.PhysicsStepCount;
            ResumeAt = current is WaitForSeconds w ? world.Time.TimeSinceStart + w.Seconds : 0;
            return;
        }
    }

    /// <summary>True when what the routine waits for in the per-frame phase has come.</summary>
    internal bool IsReadyInFramePhase(World world)
    {
        if (world.Time.FrameCount <= YieldFrame)
        {
            return false;
        }

        return Waiting switch
        {
            WaitForSeconds => world.Time.TimeSinceStart >= ResumeAt - 1e-9,
            WaitUntil u => u.Condition(),
            WaitWhile w => !w.Condition(),
            Routine other => !other.IsRunning,
            WaitForPhysicsStep or WaitForEndOfFrame => false,
            _ => true,
        };
    }

    private void End()
    {
        IsRunning = false;
        _stack.Clear();
        Waiting = null;
        Owner.RoutineEnded(this);
    }
}

public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

public sealed class WaitForPhysicsStep
{
    public static readonly WaitForPhysicsStep Instance = new();

    private WaitForPhysicsStep()
    {
    }
}

/// <summary>
/// Resumes in the next frame that runs, like <c>yield return null</c>, but without asking for one: for a watcher
/// of state that only changes in frames run for another reason (input, a resize, a completed load), so that
/// watching does not keep a resting window drawing.
/// </summary>
public sealed class WaitForAnyFrame
{
    public static readonly WaitForAnyFrame Instance = new();

    private WaitForAnyFrame()
    {
    }
}

public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();

    private WaitForEndOfFrame()
    {
    }
}

/// <summary>Keeps the running routines of one world and resumes them in their phases.</summary>
internal sealed class RoutineRunner
{
    private static readonly Predicate<Routine> Ended = r => !r.IsRunning;
    private readonly World _world;
    private readonly List<Routine> _running = [];
    private readonly List<Routine> _resuming = [];
    private readonly Func<Routine, bool> _readyInFramePhase;
    private readonly Func<Routine, bool> _readyInPhysicsPhase;
    private readonly Func<Routine, bool> _readyAtEndOfFrame;

    // The tests for each phase are made once: a frame resumes its routines without allocating.
    public RoutineRunner(World world)
    {
        _world = world;
        _readyInFramePhase = r => r.IsReadyInFramePhase(world);
        _readyInPhysicsPhase = r => r.Waiting is WaitForPhysicsStep && world.Time.PhysicsStepCount > r.YieldPhysicsStep;
        _readyAtEndOfFrame = r => r.Waiting is WaitForEndOfFrame;
    }

    public int Count => _running.Count;

    public void Start(Routine routine)
    {
        routine.Step(_world);
        if (routine.IsRunning)
        {
            _running.Add(routine);
        }
    }

    /// <summary>
    /// Adds what the running routines wait for to <paramref name="motion"/>: a wait for seconds wakes the host
    /// at its time; a wait for a frame, a physics step, the frame's end or a condition (which is asked every
    /// frame) keeps it drawing. A wait for another routine counts as that routine's wait.
    /// </summary>
    public void AddMotion(Motion motion)
    {
        foreach (var r in _running)
        {
            if (!r.IsRunning)
            {
                continue;
            }

            switch (r.Waiting)
            {
                case WaitForSeconds:
                    motion.WakeAt(r.ResumeAt);
                    break;
                case Routine { IsRunning: true } or WaitForAnyFrame:
                    break;
                default:
                    motion.KeepMoving();
                    break;
            }
        }
    }

    public void ResumeFramePhase() => Resume(_readyInFramePhase);

    public void ResumePhysicsPhase() => Resume(_readyInPhysicsPhase);

    public void ResumeEndOfFramePhase() => Resume(_readyAtEndOfFrame);

    private void Resume(Func<Routine, bool> ready)
    {
        _running.RemoveAll(Ended);
        if (_running.Count == 0)
        {
            return;
        }

        // A routine started or stopped while others resume changes the list, so they resume from a copy; a
        // routine that resumes the runner again (nested) gets a copy of its own.
        var resuming = _resuming.Count == 0 ? _resuming : [];
        resuming.AddRange(_running);
        try
        {
            foreach (var r in resuming)
            {
                if (r.IsRunning && ready(r))
                {
                    r.Step(_world);
                }
            }
        }
        finally
        {
            resuming.Clear();
        }

        _running.RemoveAll(Ended);
    }
}

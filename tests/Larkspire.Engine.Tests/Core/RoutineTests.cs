/*
 * Checks when routines resume and what ends them, using iterator methods that append to a shared
 * event list each time they run. A recorder component serves as the owner, and frames are run by
 * hand so that frame numbers are predictable. The running-routine count confirms that ended
 * routines are also dropped by the world.
 */
using System.Collections;
using Larkspire.Engine.Core;

namespace Larkspire.Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    /// <summary>
    /// Half of a 0.02 s physics step, so a step falls due on every second frame.
    /// </summary>
    private const float KFrame = 0.01f;
    private readonly World _world = new();
    private readonly List<string> _events = [];
    private readonly Recorder _owner;

    public RoutineTests() => _owner = new GameObject("owner").AddComponent<Recorder>();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Waits_resume_in_their_phases()
    {
        // StartRoutine runs the body up to its first yield at once, which is why "begin" is
        // present before any frame.
        _owner.StartRoutine(Body());
        Assert.Equal(["begin"], _events);
        RunFrames(1);
        Assert.Equal(["begin", "frame 1"], _events);
        RunFrames(2);
        Assert.Contains("physics step 2", _events);
        Assert.Contains("end of frame 2", _events);
        RunFrames(30);
        // The wait begins at the end of frame 2, at 0.02 s, and ends at 0.255 s. Frame 25 reaches
        // only 0.25 s, so the routine resumes in frame 26.
        Assert.Equal("seconds at frame 26", _events.Single(e => e.StartsWith("seconds", StringComparison.Ordinal)));
        // The outer routine continues only after the nested one finishes, which its condition
        // holds back until frame 28.
        Assert.Equal("nested done", _events[^2]);
        Assert.Equal("after nested", _events[^1]);
        Assert.Equal(0, _world.RunningRoutineCount);

        IEnumerator Body()
        {
            _events.Add("begin");
            yield return null;
            _events.Add($"frame {_world.Time.FrameCount}");
            yield return WaitForPhysicsStep.Instance;
            _events.Add($"physics step {_world.Time.FrameCount}");
            yield return WaitForEndOfFrame.Instance;
            _events.Add($"end of frame {_world.Time.FrameCount}");
            yield return new WaitForSeconds(0.235f);
            _events.Add($"seconds at frame {_world.Time.FrameCount}");
            yield return Nested();
            _events.Add("after nested");
        }

        IEnumerator Nested()
        {
            yield return new WaitUntil(() => _world.Time.FrameCount >= 28);
            _events.Add("nested done");
        }
    }

    [Fact]
    public void Stopping_one_or_all_and_deactivating_or_destroying_the_owner_ends_routines()
    {
        var a = _owner.StartRoutine(Forever("a"));
        _owner.StartRoutine(Forever("b"));
        RunFrames(1);
        _owner.StopRoutine(a);
        RunFrames(1);
        // Starting adds a and b, the first frame adds both again, and after a is stopped the
        // second frame adds only b.
        Assert.Equal(["a", "b", "a", "b", "b"], _events);

        _owner.StopAllRoutines();
        _owner.StartRoutine(Forever("c"));
        _owner.GameObject.SetActive(false);
        RunFrames(2);
        Assert.Equal(["a", "b", "a", "b", "b", "c"], _events);

        // Reactivating the owner does not bring c back: the final count of 0 covers it as well as
        // d.
        _owner.GameObject.SetActive(true);
        _owner.StartRoutine(Forever("d"));
        GameObject.Destroy(_owner.GameObject);
        RunFrames(2);
        Assert.Equal("d", _events[^1]);
        Assert.Equal(0, _world.RunningRoutineCount);
    }

    /// <summary>
    /// Has no end of its own, so it leaves the running count only when something stops it. One
    /// event per resumption makes the frames countable.
    /// </summary>
    private IEnumerator Forever(string name)
    {
        while (true)
        {
            _events.Add(name);
            yield return null;
        }
    }

    private void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _world.RunFrame(KFrame);
        }
    }
}

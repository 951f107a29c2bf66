using System.Diagnostics;
using Larkspire.Engine.Hosting;

namespace Larkspire.Engine.Backends.Raylib;

/// <summary>
/// Real frame time, capped so a stall (a dragged window, a slow disk) does not leap the world ahead. Time the
/// loop spent resting is not a stall: nothing was moving, and timed waits must see it pass.
/// </summary>
public sealed class RaylibClock : IHostClock
{
    private const float KLongestFrame = 0.1f;

    private long _last = Stopwatch.GetTimestamp();
    private bool _rested;

    public float NextFrameDelta()
    {
        var now = Stopwatch.GetTimestamp();
        var delta = (float)Stopwatch.GetElapsedTime(_last, now).TotalSeconds;
        _last = now;
        var rested = _rested;
        _rested = false;
        if (delta <= 0)
        {
            return 1f / 60f;
        }

        return rested ? delta : MathF.Min(delta, KLongestFrame);
    }

    public void Rested() => _rested = true;
}

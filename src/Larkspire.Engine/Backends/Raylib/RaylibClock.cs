using Larkspire.Engine.Hosting;
using RL = Raylib_cs.Raylib;

namespace Larkspire.Engine.Backends.Raylib;

/// <summary>Real frame time, capped so a stall (a dragged window, a slow disk) does not leap the world ahead.</summary>
public sealed class RaylibClock : IHostClock
{
    private const float KLongestFrame = 0.1f;

    public float NextFrameDelta()
    {
        var delta = RL.GetFrameTime();
        return delta <= 0 ? 1f / 60f : MathF.Min(delta, KLongestFrame);
    }
}

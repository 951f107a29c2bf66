namespace Larkspire.Engine.Core;

/// <summary>
/// What will change on screen without new input. Whatever animates tells it each frame it moves
/// (<see cref="KeepMoving"/>), or when it will next change (<see cref="WakeAt"/>); after a frame the host asks
/// <see cref="World.TakeRest"/> whether to draw the next frame at once or wait for input, a timed wake-up or
/// work arriving on the main-thread queue.
/// </summary>
public sealed class Motion
{
    private bool _moving;
    private double _wakeAt = double.PositiveInfinity;

    /// <summary>Something changed and will change again next frame: the next frame must be drawn.</summary>
    public void KeepMoving() => _moving = true;

    /// <summary>Something will change by itself at this world time (<see cref="Time.TimeSinceStart"/>).</summary>
    public void WakeAt(double worldTime)
    {
        if (worldTime < _wakeAt)
        {
            _wakeAt = worldTime;
        }
    }

    internal (bool Moving, double WakeAt) Take()
    {
        var taken = (_moving, _wakeAt);
        _moving = false;
        _wakeAt = double.PositiveInfinity;
        return taken;
    }
}

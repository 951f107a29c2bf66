namespace Larkspire.Engine.Hosting;

/// <summary>How much time each frame advances the world.</summary>
public interface IHostClock
{
    float NextFrameDelta();

    /// <summary>The loop rested (drew nothing) since the last frame: the time that passed is real, not a stall.</summary>
    void Rested()
    {
    }
}

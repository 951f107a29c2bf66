namespace Larkspire.Engine.Hosting;

/// <summary>How much time each frame advances the world.</summary>
public interface IHostClock
{
    float NextFrameDelta();
}

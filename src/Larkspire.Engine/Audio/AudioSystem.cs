using Larkspire.Engine.Core;

namespace Larkspire.Engine.Audio;

/// <summary>
/// Gives a world its audio device and advances the device once per frame, before components update, so a
/// source's position read in an update already includes that frame's time.
/// </summary>
public sealed class AudioSystem : IWorldSystem
{
    private AudioSystem(IAudioDevice device) => Device = device;

    public IAudioDevice Device { get; }

    /// <summary>Registers <paramref name="device"/> as the world's <see cref="IAudioDevice"/>, which the world disposes with itself.</summary>
    public static AudioSystem Install(World world, IAudioDevice device)
    {
        var system = new AudioSystem(device);
        world.Services.Set(device);
        world.Services.Set(system);
        world.AddSystem(system);
        return system;
    }

    public void EarlyUpdate(World world)
    {
        Device.Update(world.Time.DeltaTime);
        if (Device.IsPlaying)
        {
            world.Motion.KeepMoving();
        }
    }
}

using Larkspire.Engine.Platform;

namespace Larkspire.Audio;

/// <summary>
/// The desktop's output volume from the sound server's mixer, as last polled in the background; full volume until
/// the first reading arrives and if the mixer stops answering.
/// </summary>
public sealed class DesktopNativeVolumeService(SystemMixerVolume mixer) : INativeVolumeService
{
    public float GetSystemVolume() => mixer.Volume ?? 1f;
}

namespace Larkspire.Audio;

/// <summary>Reports changes of the device volume.</summary>
public interface IDeviceVolumeChecker
{
    event Action<float>? OnAudioVolumeChanged;

    float CurrentVolume { get; }
}

namespace Larkspire.Audio;

/// <summary>The device's media volume as a fraction of its maximum: 0 silent, 1 full.</summary>
public interface INativeVolumeService
{
    float GetSystemVolume();
}

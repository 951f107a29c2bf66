namespace Larkspire.Audio;

/// <summary>Turns volume changes into mute and unmute notices.</summary>
public interface IDeviceMutedNotifier
{
    event Action? OnDeviceMute;

    event Action? OnDeviceUnmute;

    void DismissNotification();
}

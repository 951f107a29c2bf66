using Larkspire.Engine.Audio;
using Larkspire.Engine.Core;
using Larkspire.Engine.Platform;

namespace Larkspire.Audio;

/// <summary>Chooses the volume service: the desktop mixer where there is a sound output and a mixer to read, else a settable one at full volume.</summary>
public static class NativeVolumeServiceFactory
{
    private static readonly TimeSpan KPollInterval = TimeSpan.FromMilliseconds(500);

    public static INativeVolumeService GetNativeVolumeService(GameObject parentObject)
    {
        var services = parentObject.World.Services;
        var realOutput = services.GetOrNull<IAudioDevice>() is { IsSilent: false };
        if (realOutput)
        {
            // One poller per app, shared by every listening scene and stopped with the app.
            var mixer = services.GetOrNull<SystemMixerVolume>();
            if (mixer is null && SystemMixerVolume.TryStart(KPollInterval) is { } started)
            {
                // A change of volume wakes a window at rest, so the listening scene hears of it at once.
                var queue = parentObject.World.MainThread;
                started.Changed += () => queue.Post(() => { });
                services.Set(started);
                mixer = started;
            }

            if (mixer is { Reachable: true })
            {
                return new DesktopNativeVolumeService(mixer);
            }
        }

        return parentObject.GetComponent<EditorMockNativeVolumeService>() ?? parentObject.AddComponent<EditorMockNativeVolumeService>();
    }
}

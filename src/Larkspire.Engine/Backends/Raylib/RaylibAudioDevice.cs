/*
 * Opens the sound card and keeps a list of the streams opened on it. Open adds a stream, and the
 * stream takes itself off through a callback when disposed. Update must run regularly, because it
 * feeds every open stream and lets each notice its end.
 */
using Larkspire.Engine.Audio;
using Larkspire.Engine.Core;
using RL = Raylib_cs.Raylib;

namespace Larkspire.Engine.Backends.Raylib;

/// <summary>The sound card, through Raylib's music streams (decoded as they play, fed every frame).</summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    private readonly List<RaylibAudioStream> _open = [];

    private RaylibAudioDevice()
    {
    }

    public int OpenStreamCount => _open.Count;

    /// <summary>Opens the sound card, or returns null when there is none to open.</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        // Installed before the device is opened, so the messages from opening it already go
        // through the routing.
        NativeLogRouting.Install();
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Info);
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady())
        {
            Log.Warning("No sound card could be opened; narration runs silently");
            return null;
        }

        return new RaylibAudioDevice();
    }

    public IAudioStream? Open(AudioClip clip)
    {
        // A clip that cannot be opened gives null and is not listed.
        var stream = RaylibAudioStream.Open(clip, s => _open.Remove(s));
        if (stream is not null)
        {
            _open.Add(stream);
        }

        return stream;
    }

    public bool IsPlaying => _open.Exists(static s => s.IsPlaying);

    public void Update(float deltaSeconds)
    {
        foreach (var stream in _open.ToArray())
        {
            stream.Feed();
        }
    }

    public void Dispose()
    {
        // Loops over a copy because each Dispose removes its stream from the list. The streams are
        // unloaded before the device they play on is closed.
        foreach (var stream in _open.ToArray())
        {
            stream.Dispose();
        }

        RL.CloseAudioDevice();
    }
}

namespace Larkspire.Engine.Audio;

/// <summary>
/// Plays clips: a sound card through the window's backend, or <see cref="SilentAudioDevice"/> when none opens.
/// Main thread only. <see cref="AudioSystem"/> calls <see cref="Update"/> once per frame, before components update.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>
    /// Opens a stream of the clip, stopped at its start. The stream reads the clip's
    /// <see cref="AudioClip.EncodedData"/> while it is loaded and otherwise its <see cref="AudioClip.SourcePath"/>,
    /// and keeps what it reads alive itself, so the clip may drop its data while the stream plays.
    /// Null, with a logged error, when the clip cannot be opened.
    /// </summary>
    IAudioStream? Open(AudioClip clip);

    /// <summary>Feeds and advances every open stream by one frame of <paramref name="deltaSeconds"/>.</summary>
    void Update(float deltaSeconds);

    /// <summary>Some stream is playing: it must be fed and its position moves, so frames must keep coming.</summary>
    bool IsPlaying => false;

    /// <summary>Streams only keep time: there is no sound card behind this device (as far as is known yet).</summary>
    bool IsSilent => false;
}

namespace Larkspire.Engine.Audio;

/// <summary>
/// One clip opened on a device. A stream that reaches the clip's end stops there by itself (it never loops)
/// and reports <see cref="IsFinished"/> until it is played, stopped or moved again.
/// </summary>
public interface IAudioStream : IDisposable
{
    /// <summary>Seconds from the start of the clip.</summary>
    float Position { get; }

    bool IsFinished { get; }

    /// <summary>From 0 (silent) to 1 (full).</summary>
    float Volume { get; set; }

    /// <summary>Plays from the current position (from the start once finished).</summary>
    void Play();

    /// <summary>Holds the current position.</summary>
    void Pause();

    /// <summary>Ends playback and goes back to the start.</summary>
    void Stop();

    /// <summary>Moves to <paramref name="seconds"/>, kept within the clip; playing or paused stays as it was.</summary>
    void Seek(float seconds);
}

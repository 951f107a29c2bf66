/*
 * Keeps time for a clip without making a sound: the only state is a position in seconds and a few
 * flags. The owner calls Advance with elapsed time, which moves the position only while playing.
 * On reaching the length it stops and sets IsFinished, which makes the next Play start again from
 * zero.
 */
namespace Larkspire.Engine.Audio;

internal sealed class SilentAudioStream(float length, Func<SilentAudioStream, bool> closed) : IAudioStream
{
    private double _position;
    private bool _playing;
    private bool _disposed;

    public float Position => (float)_position;

    public bool IsFinished { get; private set; }

    public float Volume
    {
        get;
        set => field = Math.Clamp(value, 0f, 1f);
    } = 1f;

    public void Play()
    {
        if (IsFinished)
        {
            _position = 0;
            IsFinished = false;
        }

        _playing = true;
    }

    public void Pause() => _playing = false;

    internal bool IsPlaying => _playing;

    public void Stop()
    {
        _playing = false;
        IsFinished = false;
        _position = 0;
    }

    public void Seek(float seconds)
    {
        _position = Math.Clamp(seconds, 0f, length);
        IsFinished = false;
    }

    public void Dispose()
    {
        if (!_disposed)
        {
            // Set before the callback, so closed runs once even if Dispose is called again from
            // inside it.
            _disposed = true;
            _playing = false;
            closed(this);
        }
    }

    internal void Advance(float deltaSeconds)
    {
        if (!_playing || deltaSeconds <= 0)
        {
            return;
        }

        _position += deltaSeconds;
        if (_position >= length)
        {
            // With a length of 2, a step of 0.3 from 1.9 ends at 2, not 2.2.
            _position = length;
            _playing = false;
            IsFinished = true;
        }
    }
}

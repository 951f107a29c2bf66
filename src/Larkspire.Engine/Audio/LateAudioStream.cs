namespace Larkspire.Engine.Audio;

/// <summary>
/// A stream opened on a <see cref="LateAudioDevice"/> before its sound card was there. Until then it keeps
/// what was asked of it (where to start, the volume, whether to play) and stands still; then it opens the
/// clip on the device that came and passes everything on.
/// </summary>
internal sealed class LateAudioStream(AudioClip clip, Action<LateAudioStream> closed) : IAudioStream
{
    private IAudioStream? _inner;
    private float _position;
    private bool _playing;
    private bool _failed;
    private bool _disposed;
    private float _volume = 1f;

    /// <summary>Waiting for the card with Play asked for.</summary>
    public bool WantsToPlay => _inner is null && _playing && !_failed;

    public float Position => _inner?.Position ?? _position;

    /// <summary>A clip the card that came cannot open counts as played to its end.</summary>
    public bool IsFinished => _inner?.IsFinished ?? _failed;

    public float Volume
    {
        get => _inner?.Volume ?? _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            _inner?.Volume = _volume;
        }
    }

    public void Play()
    {
        if (_inner is not null)
        {
            _inner.Play();
        }
        else if (!_failed)
        {
            _playing = true;
        }
    }

    public void Pause()
    {
        _inner?.Pause();
        _playing = false;
    }

    public void Stop()
    {
        _inner?.Stop();
        _playing = false;
        _position = 0;
    }

    public void Seek(float seconds)
    {
        if (_inner is not null)
        {
            _inner.Seek(seconds);
        }
        else
        {
            _position = Math.Clamp(seconds, 0f, MathF.Max(0, clip.Length));
        }
    }

    /// <summary>Opens the clip on the device that came and carries over what was asked while waiting.</summary>
    public void MoveTo(IAudioDevice device)
    {
        if (_disposed)
        {
            return;
        }

        _inner = device.Open(clip);
        if (_inner is null)
        {
            _failed = true;
            return;
        }

        _inner.Volume = _volume;
        if (_position > 0)
        {
            _inner.Seek(_position);
        }

        if (_playing)
        {
            _inner.Play();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _inner?.Dispose();
        closed(this);
    }
}

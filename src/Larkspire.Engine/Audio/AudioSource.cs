using Larkspire.Engine.Core;

namespace Larkspire.Engine.Audio;

/// <summary>
/// Plays one clip at a time on the world's <see cref="IAudioDevice"/>. <see cref="Play"/> resumes a paused
/// clip and otherwise starts it from <see cref="Time"/> (the start, after a stop or once a clip has ended; a
/// playing clip starts over). A clip that plays to its end stops by itself and goes back to its start.
/// Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private IAudioStream? _stream;
    private bool _paused;
    private bool _playing;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }

            CloseStream();
            _clip = value;
        }
    }

    public bool IsPlaying
    {
        get
        {
            NoteEnd();
            return _playing;
        }
    }

    public bool IsPaused
    {
        get
        {
            NoteEnd();
            return _paused;
        }
    }

    /// <summary>The playback position in seconds; setting it moves there (kept within the clip).</summary>
    public float Time
    {
        get
        {
            NoteEnd();
            return _stream?.Position ?? 0f;
        }
        set
        {
            if (OpenStream() is { } stream)
            {
                stream.Seek(value);
            }
        }
    }

    public float Volume
    {
        get;
        set
        {
            field = Math.Clamp(value, 0f, 1f);
            _stream?.Volume = field;
        }
    } = 1f;

    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"The audio source on {GameObject.Name} cannot play while it is inactive");
            return;
        }

        NoteEnd();
        if (OpenStream() is not { } stream)
        {
            return;
        }

        if (_playing)
        {
            stream.Seek(0);
        }

        stream.Play();
        _playing = true;
        _paused = false;
    }

    public void UnPause()
    {
        if (IsPaused)
        {
            _stream!.Play();
            _playing = true;
            _paused = false;
        }
    }

    public void Pause()
    {
        if (IsPlaying)
        {
            _stream!.Pause();
            _playing = false;
            _paused = true;
        }
    }

    public void Stop()
    {
        _stream?.Stop();
        _playing = false;
        _paused = false;
    }

    protected override void OnDisabled() => Stop();

    protected override void OnDestroyed() => CloseStream();

    private IAudioStream? OpenStream()
    {
        if (_stream is not null || _clip is null)
        {
            return _stream;
        }

        if (!World.Services.TryGet<IAudioDevice>(out var device))
        {
            Log.Error($"The audio source on {GameObject.Name} has no audio device to play {_clip.Name} on");
            return null;
        }

        _stream = device.Open(_clip);
        _stream?.Volume = Volume;
        return _stream;
    }

    private void CloseStream()
    {
        _stream?.Dispose();
        _stream = null;
        _playing = false;
        _paused = false;
    }

    private void NoteEnd()
    {
        if (_playing && _stream is { IsFinished: true } stream)
        {
            stream.Stop();
            _playing = false;
        }
    }
}

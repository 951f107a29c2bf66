/*
 * Wraps a Raylib music stream with play, pause, seek and end-of-clip state. Open loads the clip
 * from memory or from its file, and returns null after logging when neither works. Play only
 * starts the stream; Feed must then be called repeatedly to keep its buffers full and to set
 * IsFinished at the end. Dispose unloads the stream, frees the native copy and tells the owner
 * through the callback.
 */
using System.Runtime.InteropServices;
using System.Text;
using Larkspire.Engine.Audio;
using Larkspire.Engine.Core;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Larkspire.Engine.Backends.Raylib;

/// <summary>
/// One clip as a Raylib music stream. A stream opened from memory decodes from a native copy of the clip's
/// bytes, which it owns, because the decoder reads them for as long as the stream plays.
/// </summary>
internal sealed unsafe class RaylibAudioStream : IAudioStream
{
    private readonly Action<RaylibAudioStream> _closed;
    private readonly float _length;
    private Music _music;
    /// <summary>
    /// Null when the clip was opened from a file, as there is then no native copy to free.
    /// </summary>
    private byte* _data;
    private bool _playing;
    /// <summary>
    /// Stays apart from _playing, which remains true during a pause, so Play can tell resuming from
    /// starting.
    /// </summary>
    private bool _paused;
    private bool _disposed;
    private float _volume = 1f;

    private RaylibAudioStream(Music music, byte* data, float length, Action<RaylibAudioStream> closed)
    {
        _music = music;
        // A looping stream would never stop by itself, and Feed takes that stop as the end of the
        // clip.
        _music.Looping = false;
        _data = data;
        _length = length;
        _closed = closed;
    }

    /// <summary>
    /// Once finished, the length is reported directly, because Raylib resets its played time when
    /// the stream stops.
    /// </summary>
    public float Position => IsFinished ? _length : Math.Clamp(RL.GetMusicTimePlayed(_music), 0f, _length);

    public bool IsFinished { get; private set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            RL.SetMusicVolume(_music, _volume);
        }
    }

    public static RaylibAudioStream? Open(AudioClip clip, Action<RaylibAudioStream> closed)
    {
        byte* data = null;
        Music music;
        // Bytes in memory win over a path; an empty array counts as no data and falls through to
        // the file.
        if (clip.EncodedData is { Length: > 0 } bytes)
        {
            // Native memory does not move, so the decoder's pointer stays good after this method
            // returns, which a managed array would not promise without pinning.
            data = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>(data, bytes.Length));
            // Raylib reads the type as a C string, so it needs the closing zero.
            var type = Encoding.ASCII.GetBytes(clip.FileType + "\0");
            fixed (byte* typeName = type)
            {
                music = RL.LoadMusicStreamFromMemory((sbyte*)typeName, data, bytes.Length);
            }
        }
        else if (clip.SourcePath is { } path && File.Exists(path))
        {
            music = RL.LoadMusicStream(path);
        }
        else
        {
            Log.Error($"The audio clip {clip.Name} has neither data nor a file to play");
            return null;
        }

        if (!RL.IsMusicValid(music))
        {
            // No stream object exists yet to own the copy, so it is freed here.
            if (data is not null)
            {
                NativeMemory.Free(data);
            }

            Log.Error($"The audio clip {clip.Name} cannot be decoded as {clip.FileType}");
            return null;
        }

        // Falls back on the clip's own length when Raylib reports none.
        var length = RL.GetMusicTimeLength(music);
        return new RaylibAudioStream(music, data, length > 0 ? length : clip.Length, closed);
    }

    public void Play()
    {
        if (_disposed)
        {
            return;
        }

        // Feed has already cleared _playing at the end of the clip, so after the rewind this falls
        // through to a fresh start below.
        if (IsFinished)
        {
            Rewind();
            IsFinished = false;
        }

        // A paused stream is resumed where it was. One already playing matches neither branch, so
        // calling Play again does not restart it.
        if (_paused)
        {
            RL.ResumeMusicStream(_music);
        }
        else if (!_playing)
        {
            RL.PlayMusicStream(_music);
        }

        _playing = true;
        _paused = false;
    }

    public void Pause()
    {
        // Pausing a stream that is not playing does nothing; marking it paused would make the next
        // Play resume a stream that was never started.
        if (_playing && !_paused)
        {
            RL.PauseMusicStream(_music);
            _paused = true;
        }
    }

    public void Stop()
    {
        Rewind();
        _playing = false;
        _paused = false;
        IsFinished = false;
    }

    public void Seek(float seconds)
    {
        IsFinished = false;
        // Stops a millisecond short of the end: seeking to 12 in a 10-second clip goes to 9.999.
        // The inner maximum keeps the upper bound from falling below zero for a tiny length, which
        // Clamp would reject with an exception.
        RL.SeekMusicStream(_music, Math.Clamp(seconds, 0f, MathF.Max(0, _length - 0.001f)));
    }

    internal bool IsPlaying => _playing && !_paused;

    /// <summary>Tops up the stream's buffers; notices when a clip has played to its end.</summary>
    public void Feed()
    {
        // A paused stream must not reach the check below, where not playing would be read as
        // finished.
        if (!_playing || _paused)
        {
            return;
        }

        // Updated before the check, since it is this call that decodes further and stops the
        // stream when the clip runs out.
        RL.UpdateMusicStream(_music);
        if (!RL.IsMusicStreamPlaying(_music))
        {
            _playing = false;
            IsFinished = true;
        }
    }

    /// <summary>Raylib resets the played time only when it stops a playing stream, so rewind it explicitly.</summary>
    private void Rewind()
    {
        RL.StopMusicStream(_music);
        RL.SeekMusicStream(_music, 0);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        // Unloaded before the bytes are freed, because the decoder reads from them until then.
        RL.UnloadMusicStream(_music);
        if (_data is not null)
        {
            NativeMemory.Free(_data);
            _data = null;
        }

        // Called last, when the native resources are gone; the flag set above keeps a second
        // Dispose from calling it again.
        _closed(this);
    }
}

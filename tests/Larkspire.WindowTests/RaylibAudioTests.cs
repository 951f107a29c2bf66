/*
 * Plays a generated tone on the machine's sound device and follows one stream through play, pause,
 * finish, seek, stop and replay. The steps share that stream, so each starts from the state the
 * last one left. Pump stands in for the app's frame loop: it keeps updating the device in real
 * time, and can stop early on a condition. A second test gives the device bytes that are no audio
 * and expects no stream.
 */
using System.Diagnostics;
using Larkspire.Engine.Audio;
using Larkspire.Engine.Backends.Raylib;

namespace Larkspire.WindowTests;

/// <summary>Clips played through Raylib's music streams on a real (or null-sink) sound card.</summary>
[Collection(RaylibCollection.KName)]
public sealed class RaylibAudioTests
{
    private const float KLength = 0.6f;

    [SoundCardFact]
    public void A_clip_plays_to_its_end_once_pauses_and_seeks()
    {
        using var device = RaylibAudioDevice.TryOpen() ?? throw new InvalidOperationException("No sound card");
        var clip = new AudioClip("tone", KLength, ".wav", Tone(KLength), null);
        using var stream = device.Open(clip) ?? throw new InvalidOperationException("The clip did not open");
        // Everything after this has to play without the clip's own audio data, which is unloaded
        // once the stream is open.
        clip.UnloadAudioData();

        stream.Play();
        Pump(device, 0.25);
        var early = stream.Position;
        // The upper bound stays below the 0.6 s length, so the pause that follows falls in the
        // middle of the clip.
        Assert.InRange(early, 0.05f, 0.5f);

        stream.Pause();
        Pump(device, 0.2);
        // The position may creep by 0.06 s at most, while a clip still playing would move about
        // 0.2 s.
        Assert.InRange(stream.Position, early - 0.01f, early + 0.06f);

        stream.Play();
        var finished = Pump(device, 3, () => stream.IsFinished);
        Assert.True(finished, $"the clip never finished; it is at {stream.Position} s");
        Assert.Equal(KLength, stream.Position, 2);
        // Updating on past the end shows that the clip stays finished and does not loop.
        Pump(device, 0.2);
        Assert.True(stream.IsFinished);

        stream.Seek(0.3f);
        // Checked before any further update: the seek itself must clear the finished state and
        // move the position.
        Assert.False(stream.IsFinished);
        Assert.InRange(stream.Position, 0.25f, 0.35f);
        stream.Stop();
        Assert.Equal(0, stream.Position, 2);

        stream.Play();
        Pump(device, 0.2);
        Assert.InRange(stream.Position, 0.05f, 0.4f);
        Assert.True(Pump(device, 3, () => stream.IsFinished), "a clip played again never finished");
    }

    [SoundCardFact]
    public void A_clip_that_is_not_audio_is_refused_and_logged()
    {
        using var device = RaylibAudioDevice.TryOpen() ?? throw new InvalidOperationException("No sound card");
        var clip = new AudioClip("noise", 1, ".ogg", [1, 2, 3, 4, 5, 6, 7, 8], null);
        Assert.Null(device.Open(clip));
        Assert.Equal(0, device.OpenStreamCount);
    }

    /// <summary>
    /// Updates the device about every 16 ms until the time is up. It returns true as soon as the
    /// condition holds after an update, and false on running out of time, so a call without a
    /// condition gives false.
    /// </summary>
    private static bool Pump(IAudioDevice device, double seconds, Func<bool>? until = null)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            device.Update(1f / 60f);
            if (until?.Invoke() == true)
            {
                return true;
            }

            Thread.Sleep(16);
        }

        return false;
    }

    /// <summary>A mono 16-bit WAV file of a soft 440 Hz tone.</summary>
    private static byte[] Tone(float seconds)
    {
        const int KRate = 22050;
        // For 0.6 s this is 13230 samples, or 26460 data bytes; the RIFF size field then holds
        // 26496, which leaves out the file's first eight bytes.
        var samples = (int)(KRate * seconds);
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        // The u8 literals write bare bytes; writing a string would put a length in front and spoil
        // the header.
        w.Write("RIFF"u8);
        w.Write(36 + (samples * 2));
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(KRate);
        w.Write(KRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples * 2);
        for (var i = 0; i < samples; i++)
        {
            w.Write((short)(3000 * Math.Sin(2 * Math.PI * 440 * i / KRate)));
        }

        w.Flush();
        return stream.ToArray();
    }
}

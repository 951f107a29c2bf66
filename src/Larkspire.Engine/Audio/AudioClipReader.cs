using System.Buffers.Binary;
using NVorbis;

namespace Larkspire.Engine.Audio;

/// <summary>Tells an Ogg Vorbis or WAV file's length without decoding its samples; may run on any thread.</summary>
public static class AudioClipReader
{
    /// <summary>A clip that holds <paramref name="encoded"/>; throws <see cref="InvalidDataException"/> for anything but a readable Ogg Vorbis or WAV file.</summary>
    public static AudioClip Read(string name, byte[] encoded, string? sourcePath)
    {
        if (encoded.AsSpan().StartsWith("OggS"u8))
        {
            return new AudioClip(name, OggLength(encoded), ".ogg", encoded, sourcePath);
        }

        if (encoded.Length >= 12 && encoded.AsSpan(0, 4).SequenceEqual("RIFF"u8) && encoded.AsSpan(8, 4).SequenceEqual("WAVE"u8))
        {
            return new AudioClip(name, WavLength(encoded), ".wav", encoded, sourcePath);
        }

        throw new InvalidDataException("the file is not an Ogg Vorbis or WAV sound");
    }

    private static float OggLength(byte[] encoded)
    {
        double seconds;
        try
        {
            using var reader = new VorbisReader(new MemoryStream(encoded, writable: false), closeOnDispose: true);
            seconds = reader.TotalTime.TotalSeconds;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"the Ogg Vorbis sound is damaged ({e.Message})", e);
        }

        return Checked(seconds);
    }

    private static float WavLength(byte[] encoded)
    {
        var span = encoded.AsSpan();
        var byteRate = 0u;
        for (var at = 12; at + 8 <= span.Length;)
        {
            var id = span.Slice(at, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(span.Slice(at + 4, 4));
            var body = at + 8;
            if (id.SequenceEqual("fmt "u8) && size >= 16 && body + 16 <= span.Length)
            {
                byteRate = BinaryPrimitives.ReadUInt32LittleEndian(span.Slice(body + 8, 4));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (byteRate == 0)
                {
                    throw new InvalidDataException("the WAV sound has no usable format before its samples");
                }

                var available = Math.Min(size, (uint)(span.Length - body));
                return Checked((double)available / byteRate);
            }

            at = (int)Math.Min((long)body + size + (size & 1), span.Length);
        }

        throw new InvalidDataException("the WAV sound has no samples");
    }

    private static float Checked(double seconds) =>
        double.IsFinite(seconds) && seconds >= 0 && seconds < float.MaxValue
            ? (float)seconds
            : throw new InvalidDataException("the sound's length cannot be read");
}

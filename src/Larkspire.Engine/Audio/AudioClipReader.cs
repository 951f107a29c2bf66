using System.Buffers.Binary;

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

    /// <summary>
    /// The length from the Ogg pages themselves, in one pass that always ends: the sample rate from the Vorbis
    /// identification header on the first page, the sample count from the last page's granule position. A damaged
    /// clip fails here instead of being half-decoded (which could loop for ever on some damaged streams).
    /// </summary>
    private static float OggLength(byte[] encoded)
    {
        var span = encoded.AsSpan();
        var rate = 0u;
        var lastGranule = -1L;
        var pages = 0;
        var at = 0;
        while (at + 27 <= span.Length)
        {
            if (!span.Slice(at, 4).SequenceEqual("OggS"u8) || span[at + 4] != 0)
            {
                throw new InvalidDataException($"the Ogg Vorbis sound is damaged (no page at byte {at})");
            }

            var granule = BinaryPrimitives.ReadInt64LittleEndian(span.Slice(at + 6, 8));
            var segments = span[at + 26];
            var header = 27 + segments;
            if (at + header > span.Length)
            {
                throw new InvalidDataException("the Ogg Vorbis sound is cut short");
            }

            var body = 0;
            foreach (var lacing in span.Slice(at + 27, segments))
            {
                body += lacing;
            }

            if (at + header + body > span.Length)
            {
                throw new InvalidDataException("the Ogg Vorbis sound is cut short");
            }

            if (pages == 0)
            {
                var packet = span.Slice(at + header, body);
                if (packet.Length < 16 || packet[0] != 1 || !packet.Slice(1, 6).SequenceEqual("vorbis"u8))
                {
                    throw new InvalidDataException("the Ogg sound is not Vorbis");
                }

                rate = BinaryPrimitives.ReadUInt32LittleEndian(packet.Slice(12, 4));
            }

            if (granule >= 0)
            {
                lastGranule = granule;
            }

            pages++;
            at += header + body;
        }

        if (at != span.Length)
        {
            throw new InvalidDataException("the Ogg Vorbis sound is cut short");
        }

        if (rate == 0 || lastGranule <= 0)
        {
            throw new InvalidDataException("the Ogg Vorbis sound has no samples");
        }

        return Checked((double)lastGranule / rate);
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

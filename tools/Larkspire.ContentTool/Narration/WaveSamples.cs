/*
 * Walks the chunks of a WAV file held whole in memory until it meets the sound data, then averages
 * the channels of each frame into one float. The format chunk has to come before the data, because
 * its channel count, rate and bit depth decide how the data is read. A file without the expected
 * header, format or data ends in a ToolException naming it.
 */
namespace Larkspire.ContentTool.Narration;

/// <summary>The samples of a 16-bit PCM WAV file, mixed down to one channel.</summary>
internal sealed record WaveSamples(float[] Samples, int SampleRate)
{
    public static WaveSamples Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 12 || !bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new ToolException($"{Path.GetFileName(path)} is not a WAV file");
        }

        int channels = 0, rate = 0, bits = 0;
        var offset = 12;
        while (offset + 8 <= bytes.Length)
        {
            var id = bytes.AsSpan(offset, 4);
            // A chunk that claims more bytes than the file has left is cut to what remains.
            var size = (int)Math.Min(BitConverter.ToUInt32(bytes, offset + 4), (uint)(bytes.Length - offset - 8));
            var body = offset + 8;
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                channels = BitConverter.ToUInt16(bytes, body + 2);
                rate = BitConverter.ToInt32(bytes, body + 4);
                bits = BitConverter.ToUInt16(bytes, body + 14);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (bits != 16 || channels < 1 || rate <= 0)
                {
                    throw new ToolException($"{Path.GetFileName(path)} is not 16-bit PCM");
                }

                // A trailing partial frame is dropped: 10 bytes of stereo give 10 / 4 = 2 frames.
                var frames = size / (2 * channels);
                var samples = new float[frames];
                for (var i = 0; i < frames; i++)
                {
                    var sum = 0f;
                    for (var c = 0; c < channels; c++)
                    {
                        sum += BitConverter.ToInt16(bytes, body + (((i * channels) + c) * 2)) / 32768f;
                    }

                    samples[i] = sum / channels;
                }

                return new WaveSamples(samples, rate);
            }

            // Chunks start on even offsets, so a 5-byte body moves on by 6.
            offset = body + size + (size & 1);
        }

        throw new ToolException($"{Path.GetFileName(path)} has no sound data");
    }
}

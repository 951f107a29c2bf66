/*
 * Feeds `AudioClipReader` damaged, unknown and shortened sounds, cut from real fixture files, to
 * pin down which are refused with `InvalidDataException` and which still load.
 */
using Larkspire.Engine.Audio;
using Larkspire.Engine.Tests.Assets;

namespace Larkspire.Engine.Tests.Audio;

public sealed class AudioClipReaderTests
{
    public static TheoryData<string, byte[]> Damaged
    {
        get
        {
            var ogg = File.ReadAllBytes(PackFixture.FixturePath("short-0.5s.ogg"));
            var wav = File.ReadAllBytes(PackFixture.FixturePath("short-0.25s.wav"));
            // Twenty bytes of WAV end right after the format chunk's own header, and 36 end after
            // the format but before any sample data.
            return new()
            {
                { "an Ogg file cut inside its headers", ogg[..60] },
                { "a WAV file cut before its format", wav[..20] },
                { "a WAV file without samples", wav[..36] },
                { "neither format", "ID3 an mp3 perhaps"u8.ToArray() },
                { "nothing", [] },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_unknown_sound_is_refused_as_invalid_data(string what, byte[] bytes) =>
        Assert.True(Record.Exception(() => AudioClipReader.Read("x", bytes, null)) is InvalidDataException, what);

    [Fact]
    public void A_wav_file_cut_short_counts_only_the_samples_it_has()
    {
        var wav = File.ReadAllBytes(PackFixture.FixturePath("short-0.25s.wav"));

        // Keeps the 44-byte header and 1600 bytes of samples, which at 16,000 bytes a second is
        // 0.1 s. The length must follow the bytes present, not the size the header announces.
        var clip = AudioClipReader.Read("x", wav[..(44 + 1600)], null);

        Assert.Equal(0.1f, clip.Length, 0.001f);
    }
}

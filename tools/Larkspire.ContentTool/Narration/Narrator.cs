using System.Security.Cryptography;
using System.Text;

namespace Larkspire.ContentTool.Narration;

/// <summary>
/// Makes one OGG clip per spoken text, kept in a cache folder under a hash of the voice and the text: a rebuild
/// reuses every clip whose words did not change, and so produces the same bytes.
/// </summary>
internal sealed class Narrator(SpeechVoices voices, string? cacheFolder)
{
    public SpeechVoices Voices => voices;

    public bool Speaks(string languageId) => voices.For(languageId) is not null;

    /// <summary>The clip's bytes, or null when no installed voice speaks the language.</summary>
    public byte[]? Clip(string text, string languageId)
    {
        var voice = voices.For(languageId);
        if (voice is null)
        {
            return null;
        }

        var spoken = Spoken(text);
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes($"{voice.Id}|{voices.Encoder!.Id}\n{spoken}")));
        var cached = cacheFolder is null ? null : Path.Combine(cacheFolder, "narration", hash[..2], hash + ".ogg");
        if (cached is not null && File.Exists(cached))
        {
            return File.ReadAllBytes(cached);
        }

        var work = Path.Combine(Path.GetTempPath(), $"larkspire-narration-{Guid.NewGuid():N}");
        Directory.CreateDirectory(work);
        try
        {
            var wav = Path.Combine(work, "clip.wav");
            var ogg = Path.Combine(work, "clip.ogg");
            voice.Speak(spoken, wav);
            voices.Encoder.Encode(wav, ogg, BitConverter.ToInt32(Convert.FromHexString(hash[..8])) & int.MaxValue);
            var bytes = File.ReadAllBytes(ogg);
            if (cached is not null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(cached)!);
                var temporary = $"{cached}.{Guid.NewGuid():N}.tmp";
                File.WriteAllBytes(temporary, bytes);
                File.Move(temporary, cached, overwrite: true);
            }

            return bytes;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>Line breaks only lay out the page; spoken, the text is one run of sentences.</summary>
    public static string Spoken(string text) =>
        string.Join(' ', text.Split((char[])['\n', '\r', '\t', ' '], StringSplitOptions.RemoveEmptyEntries));
}

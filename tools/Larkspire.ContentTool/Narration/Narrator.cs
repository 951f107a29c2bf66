using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Larkspire.ContentTool.Narration;

/// <summary>
/// Makes one OGG clip per spoken text, with its word times, kept in a cache folder under a hash of the voice and
/// the text: a rebuild reuses every clip whose words did not change, and so produces the same bytes. Where the
/// voice tells no times, they are found by aligning the words against the clip's speech and silences; such a
/// clip is made again when the aligner has changed since.
/// </summary>
internal sealed class Narrator(SpeechVoices voices, string? cacheFolder)
{
    public SpeechVoices Voices => voices;

    public bool Speaks(string languageId) => voices.For(languageId) is not null;

    /// <summary>The clip and its word times, or null when no installed voice speaks the language.</summary>
    public NarratedClip? Clip(string text, string languageId)
    {
        var voice = voices.For(languageId);
        if (voice is null)
        {
            return null;
        }

        var spoken = Spoken(text);
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes($"{voice.Id}|{voices.Encoder!.Id}\n{spoken}")));
        var cached = cacheFolder is null ? null : Path.Combine(cacheFolder, "narration", hash[..2], hash + ".ogg");
        var cachedTimes = cached is null ? null : Path.ChangeExtension(cached, ".times.json");
        if (cached is not null && File.Exists(cached) && ReadTimes(cachedTimes!) is { } known
            && (known.Timing != ContentPack.ReadAlongTimings.Aligned || known.Aligner == SpeechAligner.Version))
        {
            return new NarratedClip(File.ReadAllBytes(cached), known);
        }

        var work = Path.Combine(Path.GetTempPath(), $"larkspire-narration-{Guid.NewGuid():N}");
        Directory.CreateDirectory(work);
        try
        {
            var wav = Path.Combine(work, "clip.wav");
            var ogg = Path.Combine(work, "clip.ogg");
            var times = voice.Speak(spoken, wav)
                ?? new SpokenTimes(ContentPack.ReadAlongTimings.Aligned, SpeechAligner.Align(WaveSamples.Read(wav), spoken.Split(' ')), SpeechAligner.Version);
            voices.Encoder.Encode(wav, ogg, BitConverter.ToInt32(Convert.FromHexString(hash[..8])) & int.MaxValue);
            var bytes = File.ReadAllBytes(ogg);
            if (cached is not null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(cached)!);
                WriteReplacing(cachedTimes!, Encoding.UTF8.GetBytes(JsonSerializer.Serialize(times, TimesJson.Default.SpokenTimes)));
                WriteReplacing(cached, bytes);
            }

            return new NarratedClip(bytes, times);
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private static void WriteReplacing(string path, byte[] bytes)
    {
        var temporary = $"{path}.{Guid.NewGuid():N}.tmp";
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>The cached times, or null when there are none or they cannot be read (the clip is then made again).</summary>
    private static SpokenTimes? ReadTimes(string path)
    {
        try
        {
            return File.Exists(path) ? JsonSerializer.Deserialize(File.ReadAllText(path), TimesJson.Default.SpokenTimes) : null;
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            return null;
        }
    }

    /// <summary>Line breaks only lay out the page; spoken, the text is one run of sentences.</summary>
    public static string Spoken(string text) =>
        string.Join(' ', text.Split((char[])['\n', '\r', '\t', ' '], StringSplitOptions.RemoveEmptyEntries));
}

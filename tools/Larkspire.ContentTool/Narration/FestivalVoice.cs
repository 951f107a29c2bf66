using System.Text;

namespace Larkspire.ContentTool.Narration;

/// <summary>Festival's HTS voice: the most natural English voice a package install gives.</summary>
internal sealed class FestivalVoice(string text2wave) : ISpeechVoice
{
    public const string VoiceName = "cmu_us_slt_arctic_hts";

    private static readonly Encoding Latin1 = Encoding.Latin1;

    public string Id => "festival:" + VoiceName;

    public void Speak(string text, string wavPath)
    {
        var input = wavPath + ".txt";
        try
        {
            File.WriteAllBytes(input, Latin1.GetBytes(Plain(text)));
            var (exit, _, errors) = ProcessRunner.Run(text2wave, ["-eval", $"(voice_{VoiceName})", "-o", wavPath, input]);
            if (exit != 0 || !File.Exists(wavPath))
            {
                throw new ToolException($"text2wave failed: {errors.Trim()}");
            }
        }
        finally
        {
            File.Delete(input);
        }
    }

    /// <summary>Festival reads Latin-1; typographic punctuation becomes its plain form so it is not spelt out.</summary>
    private static string Plain(string text)
    {
        var builder = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            builder.Append(c switch
            {
                '\u2018' or '\u2019' or '\u02BC' => "'",
                '\u201C' or '\u201D' or '\u00AB' or '\u00BB' => "\"",
                '\u2013' or '\u2014' => ", ",
                '\u2026' => "...",
                _ when c > '\u00FF' || char.IsControl(c) => " ",
                _ => c.ToString(),
            });
        }

        return builder.ToString();
    }
}

using System.Globalization;
using System.Text;
using Larkspire.ContentPack;

namespace Larkspire.ContentTool.Narration;

/// <summary>
/// Festival's HTS voice: the most natural English voice a package install gives. The text is synthesised as one
/// utterance by a small script, which also prints every token's first segment start and last word end.
/// </summary>
internal sealed class FestivalVoice(string festival) : ISpeechVoice
{
    public const string VoiceName = "cmu_us_slt_arctic_hts";

    private const string WordLine = "LARKSPIRE-WORD\t";

    private static readonly Encoding Latin1 = Encoding.Latin1;

    // Walks the Word relation; a new token starts where a word's token root changes, so "3-4" (three words) is
    // one token with the times of its first and last word.
    private const string TimesScript = """
        (define (larkspire_words w prev n)
          (if w
              (let ((tok (item.root (item.relation w 'Token))))
                (if (not (equal? tok prev)) (set! n (+ n 1)))
                (format t "LARKSPIRE-WORD\t%d\t%s\t%f\t%f\n" n (item.name tok)
                        (item.feat w "R:SylStructure.daughter1.daughter1.segment_start")
                        (item.feat w "word_end"))
                (larkspire_words (item.next w) tok n))))
        (larkspire_words (utt.relation.first utt 'Word) nil 0)
        """;

    public string Id => "festival:" + VoiceName + ":utterance";

    public SpokenTimes? Speak(string text, string wavPath)
    {
        var script = wavPath + ".scm";
        try
        {
            var wave = SchemeString(Path.GetFullPath(wavPath));
            File.WriteAllBytes(script, Latin1.GetBytes($"""
                (voice_{VoiceName})
                (set! utt (Utterance Text {SchemeString(Plain(text))}))
                (utt.synth utt)
                (utt.save.wave utt {wave} 'riff)
                {TimesScript}
                """));
            var (exit, output, errors) = ProcessRunner.Run(festival, ["-b", script]);
            if (exit != 0 || !File.Exists(wavPath))
            {
                throw new ToolException($"festival failed: {errors.Trim()}");
            }

            return new SpokenTimes(ReadAlongTimings.Festival, ParseTimes(output));
        }
        finally
        {
            File.Delete(script);
        }
    }

    /// <summary>The tokens of the script's output, each from its first word's start to its last word's end.</summary>
    internal static IReadOnlyList<SpokenWord> ParseTimes(string output)
    {
        var words = new List<SpokenWord>();
        var current = -1;
        foreach (var line in output.Split('\n'))
        {
            var columns = line.TrimEnd('\r').Split('\t');
            if (!line.StartsWith(WordLine, StringComparison.Ordinal) || columns.Length != 5
                || !int.TryParse(columns[1], CultureInfo.InvariantCulture, out var token)
                || !float.TryParse(columns[3], CultureInfo.InvariantCulture, out var start)
                || !float.TryParse(columns[4], CultureInfo.InvariantCulture, out var end))
            {
                continue;
            }

            if (token == current && words.Count > 0)
            {
                words[^1] = words[^1] with { End = MathF.Max(words[^1].End, end) };
            }
            else
            {
                words.Add(new SpokenWord(columns[2], start, MathF.Max(start, end)));
                current = token;
            }
        }

        return words;
    }

    private static string SchemeString(string text) =>
        "\"" + text.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";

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

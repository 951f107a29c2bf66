using System.Globalization;
using System.Text;
using Larkspire.ContentPack;
using Larkspire.ContentTool.Narration;
using Larkspire.ContentTool.Typesetting;
using SkiaSharp;

namespace Larkspire.ContentTool.Packing;

/// <summary>
/// Pairs the words a clip speaks with the words set on its page picture. Spoken and set words are matched by their
/// letters and digits in order (a longest common run), so a narration that leaves a word out or says one the page
/// does not show still pairs everything else; only paired words are timed.
/// </summary>
internal static class ReadAlongMatcher
{
    public static ReadAlongPage? Match(int page, string audio, SpokenTimes times, IReadOnlyList<SetWord> set, SKSizeI size)
    {
        var spoken = times.Words.Select(w => Key(w.Text)).ToArray();
        var shown = set.Select(w => Key(w.Text)).ToArray();
        var pairs = CommonRun(spoken, shown);
        if (pairs.Count == 0)
        {
            return null;
        }

        var sentences = new int[set.Count];
        for (var i = 1; i < set.Count; i++)
        {
            sentences[i] = sentences[i - 1] + (set[i - 1].EndsSentence ? 1 : 0);
        }

        var words = new List<ReadAlongWord>(pairs.Count);
        foreach (var (s, w) in pairs)
        {
            var box = set[w].Box;
            words.Add(new ReadAlongWord
            {
                Text = set[w].Text,
                Start = Round(times.Words[s].Start),
                End = Round(times.Words[s].End),
                Box = [Tenth(box.Left), Tenth(box.Top), Tenth(box.Width), Tenth(box.Height)],
                Sentence = sentences[w],
            });
        }

        return new ReadAlongPage
        {
            Page = page,
            Audio = audio,
            Timing = times.Timing,
            Width = size.Width,
            Height = size.Height,
            Words = words,
        };
    }

    /// <summary>A word's letters and digits in lower case, apostrophes and punctuation left out.</summary>
    internal static string Key(string word)
    {
        var builder = new StringBuilder(word.Length);
        foreach (var c in word.Normalize(NormalizationForm.FormC))
        {
            if (char.IsLetterOrDigit(c))
            {
                builder.Append(char.ToLower(c, CultureInfo.InvariantCulture));
            }
        }

        return builder.ToString();
    }

    private static List<(int Spoken, int Shown)> CommonRun(string[] a, string[] b)
    {
        var lengths = new int[a.Length + 1, b.Length + 1];
        for (var i = a.Length - 1; i >= 0; i--)
        {
            for (var j = b.Length - 1; j >= 0; j--)
            {
                lengths[i, j] = a[i].Length > 0 && a[i] == b[j] ? lengths[i + 1, j + 1] + 1 : Math.Max(lengths[i + 1, j], lengths[i, j + 1]);
            }
        }

        var pairs = new List<(int, int)>();
        for (int i = 0, j = 0; i < a.Length && j < b.Length;)
        {
            if (a[i].Length > 0 && a[i] == b[j])
            {
                pairs.Add((i++, j++));
            }
            else if (lengths[i + 1, j] >= lengths[i, j + 1])
            {
                i++;
            }
            else
            {
                j++;
            }
        }

        return pairs;
    }

    private static float Round(float value) => MathF.Round(value, 3);

    private static float Tenth(float value) => MathF.Round(value, 1);
}

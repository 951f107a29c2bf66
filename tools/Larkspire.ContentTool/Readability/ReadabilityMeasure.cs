using System.Text.RegularExpressions;

namespace Larkspire.ContentTool.Readability;

/// <summary>
/// Places a book among the six reading levels from its text alone (the tool's README explains the measure):
/// how many words a page carries, how long its sentences are, and how long its words are against what is usual
/// in its language.
/// </summary>
internal static partial class ReadabilityMeasure
{
    public const double PageWeight = 0.6;
    public const double SentenceWeight = 0.25;
    public const double WordWeight = 0.15;

    private static readonly Dictionary<string, double> UsualWordLength = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = 4.0,
        ["fr"] = 4.6,
        ["xh"] = 6.8,
        ["zu"] = 6.8,
    };

    private const double OtherLanguageWordLength = 4.5;

    /// <param name="pages">The text of every page that has words.</param>
    public static ReadabilityScore Measure(IReadOnlyList<string> pages, string languageId)
    {
        var words = 0;
        var letters = 0;
        var sentences = 0;
        foreach (var page in pages)
        {
            foreach (var paragraph in page.Split("\n\n", StringSplitOptions.RemoveEmptyEntries))
            {
                var found = Word().Matches(paragraph);
                if (found.Count == 0)
                {
                    continue;
                }

                words += found.Count;
                letters += found.Sum(m => m.Value.Count(char.IsLetter));
                var ends = SentenceEnd().Matches(paragraph.TrimEnd()).Count;
                sentences += TrailingMark().IsMatch(paragraph.TrimEnd()) ? ends : ends + 1;
            }
        }

        var textPages = pages.Count(p => Word().IsMatch(p));
        var wordsPerPage = textPages == 0 ? 0 : (double)words / textPages;
        var wordsPerSentence = sentences == 0 ? 0 : (double)words / sentences;
        var lettersPerWord = words == 0 ? 0 : (double)letters / words;
        var usual = UsualWordLength.GetValueOrDefault(BaseLanguage(languageId), OtherLanguageWordLength);

        var pagePart = Math.Clamp((wordsPerPage - 6) / 34, 0, 1);
        var sentencePart = Math.Clamp((wordsPerSentence - 4) / 7, 0, 1);
        var wordPart = words == 0 ? 0 : Math.Clamp((lettersPerWord - (usual - 1.4)) / 1.8, 0, 1);
        var difficulty = PageWeight * pagePart + SentenceWeight * sentencePart + WordWeight * wordPart;

        var scaled = difficulty * 6;
        var level = Math.Min(5, (int)Math.Floor(scaled));
        var subLevel = Math.Min(4, (int)Math.Floor((scaled - level) * 5));
        return new ReadabilityScore(
            wordsPerPage,
            wordsPerSentence,
            lettersPerWord,
            difficulty,
            level,
            subLevel,
            (int)Math.Round(difficulty * 1000),
            words);
    }

    /// <summary>
    /// Whether the measure knows how long words usually are in the language; elsewhere it assumes a length, and
    /// its word part may be off.
    /// </summary>
    public static bool Knows(string languageId) => UsualWordLength.ContainsKey(BaseLanguage(languageId));

    private static string BaseLanguage(string languageId) => languageId.Split('-', '_')[0];

    [GeneratedRegex(@"\p{L}+(?:['’\-]\p{L}+)*")]
    private static partial Regex Word();

    [GeneratedRegex(@"[.!?…]+[""”’»)]*(?=\s|$)")]
    private static partial Regex SentenceEnd();

    [GeneratedRegex(@"[.!?…]+[""”’»)]*$")]
    private static partial Regex TrailingMark();
}

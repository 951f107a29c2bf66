using System.Globalization;
using System.Text.RegularExpressions;

namespace Larkspire.ContentTool.Narration;

/// <summary>
/// The voices <c>espeak-ng --voices</c> lists: each voice's own language and the other languages it answers to,
/// each with a priority (lower first), as Mandarin's voice "cmn" answers to "zh" and Bokmål's "nb" to "no".
/// </summary>
internal sealed partial class EspeakVoiceList
{
    private readonly List<string> _voices;
    private readonly List<(string Language, int Priority, string Voice)> _others;

    private EspeakVoiceList(List<string> voices, List<(string, int, string)> others)
    {
        _voices = voices;
        _others = others;
    }

    public static EspeakVoiceList Empty { get; } = new([], []);

    public int Count => _voices.Count;

    /// <summary>Reads the listing; lines that are not a voice are passed over.</summary>
    public static EspeakVoiceList Parse(string listing)
    {
        var voices = new List<string>();
        var others = new List<(string, int, string)>();
        foreach (var line in listing.Split('\n').Skip(1))
        {
            var columns = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (columns.Length < 2 || !int.TryParse(columns[0], CultureInfo.InvariantCulture, out _))
            {
                continue;
            }

            var voice = columns[1].ToLowerInvariant();
            if (!voices.Contains(voice))
            {
                voices.Add(voice);
            }

            foreach (Match other in OtherLanguage().Matches(line))
            {
                others.Add((other.Groups["language"].Value.ToLowerInvariant(), int.Parse(other.Groups["priority"].Value, CultureInfo.InvariantCulture), voice));
            }
        }

        return new EspeakVoiceList(voices, others);
    }

    /// <summary>
    /// The voice for a language code such as "en", "fr-BE" or "zh", or null when none speaks it: a voice of that
    /// very language, else one that answers to it, else one of a regional form of the language.
    /// </summary>
    public string? For(string languageId)
    {
        var language = languageId.ToLowerInvariant().Replace('_', '-');
        var primary = language.Split('-')[0];
        return _voices.FirstOrDefault(v => v == language)
            ?? _voices.FirstOrDefault(v => v == primary)
            ?? (primary == "en" && _voices.Contains("en-us") ? "en-us" : null)
            ?? Answering(language)
            ?? Answering(primary)
            ?? _voices.FirstOrDefault(v => v == $"{primary}-{primary}")
            ?? _voices.Where(v => v.StartsWith(primary + "-", StringComparison.Ordinal)).Order(StringComparer.Ordinal).FirstOrDefault();
    }

    private string? Answering(string language) =>
        _others.Where(o => o.Language == language).OrderBy(o => o.Priority).Select(o => o.Voice).FirstOrDefault();

    [GeneratedRegex(@"\((?<language>[A-Za-z]{2,3}(?:-[A-Za-z0-9]+)*) (?<priority>\d+)\)")]
    private static partial Regex OtherLanguage();
}

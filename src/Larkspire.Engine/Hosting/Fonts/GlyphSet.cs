namespace Larkspire.Engine.Hosting.Fonts;

/// <summary>
/// The characters every host can show: Latin-1, Latin Extended-A and the typographic punctuation real books
/// use (curly quotes, dashes, ellipsis). Anything else is shown and measured as a question mark, the same on
/// both hosts.
/// </summary>
public static class GlyphSet
{
    public const int Replacement = '?';

    private static readonly (int First, int Last)[] Ranges =
    [
        (0x0020, 0x007E),
        (0x00A0, 0x00FF),
        (0x0100, 0x017F),
        (0x2010, 0x2027),
        (0x2030, 0x203A),
        (0x20AC, 0x20AC),
        (0x2122, 0x2122),
    ];

    public static IReadOnlyList<int> Codepoints { get; } = Ranges
        .SelectMany(r => Enumerable.Range(r.First, r.Last - r.First + 1))
        .ToArray();

    public static bool Contains(int codepoint)
    {
        foreach (var (first, last) in Ranges)
        {
            if (codepoint >= first && codepoint <= last)
            {
                return true;
            }
        }

        return false;
    }
}

namespace Larkspire.Engine.Hosting.Fonts;

/// <summary>
/// The characters a font is measured for as soon as it is read: Latin-1, Latin Extended-A and the typographic
/// punctuation real books use (curly quotes, dashes, ellipsis), which is also all that stand-in metrics know.
/// Any other character the font has is measured when first met; one it lacks, or a control character, is
/// shown and measured as a question mark, the same on both hosts.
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

    /// <summary>C0 and C1 control characters, which no font draws.</summary>
    public static bool IsControl(int codepoint) => codepoint < 0x20 || (codepoint >= 0x7F && codepoint <= 0x9F);
}

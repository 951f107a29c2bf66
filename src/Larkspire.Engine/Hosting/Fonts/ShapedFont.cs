using System.Numerics;
using Larkspire.Engine.Rendering;

namespace Larkspire.Engine.Hosting.Fonts;

/// <summary>
/// A typeface measured from its own metrics. Sizes are em sizes in pixels, as in CSS: at size 32 the em
/// square is 32 pixels tall and a line is <see cref="LineHeight"/> tall (ascender to descender plus gap).
/// Glyphs advance by their unrounded widths; the window draws each glyph where <see cref="Layout"/> puts it,
/// so drawn and measured text agree exactly.
/// </summary>
public sealed class ShapedFont : IFont
{
    private readonly TrueTypeMetrics _metrics;

    public ShapedFont(FontStyle style, TrueTypeMetrics metrics, string? filePath)
    {
        Style = style;
        _metrics = metrics;
        FilePath = filePath;
    }

    public FontStyle Style { get; }

    /// <summary>The font file the window rasterises; null for a font that is only measured.</summary>
    public string? FilePath { get; }

    public TrueTypeMetrics Metrics => _metrics;

    public float LineHeight(float size) => size * (_metrics.Ascender - _metrics.Descender + _metrics.LineGap) / _metrics.UnitsPerEm;

    /// <summary>Distance from the top of a line to its baseline.</summary>
    public float Ascent(float size) => size * _metrics.Ascender / _metrics.UnitsPerEm;

    public Vector2 Measure(string text, float size)
    {
        var width = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            width += Advance(Displayed(rune.Value), size);
        }

        return new Vector2(width, LineHeight(size));
    }

    /// <summary>
    /// The codepoint drawn for a character: itself when the font has a glyph for it, white space for tabs and
    /// line ends, and the replacement for other control characters and for what the font lacks.
    /// </summary>
    public int Displayed(int codepoint)
    {
        if (codepoint == '\t' || codepoint == '\n' || codepoint == '\r')
        {
            return ' ';
        }

        return !GlyphSet.IsControl(codepoint) && _metrics.HasGlyph(codepoint) ? codepoint : GlyphSet.Replacement;
    }

    public float Advance(int displayedCodepoint, float size) => size * _metrics.AdvanceUnits(displayedCodepoint) / _metrics.UnitsPerEm;

    /// <summary>Calls <paramref name="place"/> with each shown codepoint and its left edge, from the text's left edge.</summary>
    public void Layout(string text, float size, Action<int, float> place)
    {
        var x = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = Displayed(rune.Value);
            place(cp, x);
            x += Advance(cp, size);
        }
    }

    public static ShapedFont FromBytes(FontStyle style, byte[] bytes, string? filePath) =>
        new(style, TrueTypeMetrics.Read(bytes, GlyphSet.Codepoints), filePath);
}

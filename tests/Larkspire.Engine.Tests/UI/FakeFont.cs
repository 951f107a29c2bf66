/*
 * Replaces real fonts with simple proportions so that tests can work out text positions by hand;
 * FakeFonts builds one font per style in advance and looks it up.
 */
using System.Numerics;
using Larkspire.Engine.Rendering;

namespace Larkspire.Engine.Tests.UI;

/// <summary>Every character advances half the size (bold a little more); lines are 1.2 sizes high.</summary>
internal sealed class FakeFont(FontStyle style) : IFont
{
    public FontStyle Style { get; } = style;

    public float Advance => Style is FontStyle.Bold or FontStyle.BoldItalic ? 0.6f : 0.5f;

    /// <summary>
    /// "Hi" in bold at size 20 is 2 x 20 x 0.6 = 24 wide.
    /// </summary>
    public Vector2 Measure(string text, float size) => new(text.Length * size * Advance, LineHeight(size));

    public float LineHeight(float size) => size * 1.2f;

    public float Ascent(float size) => size * 0.9f;
}

internal sealed class FakeFonts : IFontProvider
{
    private readonly Dictionary<FontStyle, FakeFont> _fonts = Enum.GetValues<FontStyle>().ToDictionary(s => s, s => new FakeFont(s));

    public IFont Get(FontStyle style) => _fonts[style];
}

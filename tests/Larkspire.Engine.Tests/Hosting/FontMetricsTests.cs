/*
 * Checks font metrics read from the shipped files: vertical measures, glyph coverage, text widths
 * and the handling of damaged files. Most tests share one library loaded from the normal font
 * folder, while the failure tests work on truncated bytes or a temporary folder. Measuring and
 * layout are compared with each other, since drawn glyphs must land where measured widths say they
 * do.
 */
using Larkspire.Engine.Core;
using Larkspire.Engine.Hosting.Fonts;
using Larkspire.Engine.Rendering;

namespace Larkspire.Engine.Tests.Hosting;

public sealed class FontMetricsTests
{
    /// <summary>
    /// Static, so the fonts are read once for the class instead of once per test. Tests only query
    /// it.
    /// </summary>
    private static readonly FontLibrary Fonts = FontLibrary.Load(TestHostSettings.Fonts);

    [Fact]
    public void Reads_the_shipped_fonts_vertical_metrics()
    {
        var regular = Fonts.GetShaped(FontStyle.Regular);
        Assert.NotNull(regular.FilePath);
        Assert.Equal(2048, regular.Metrics.UnitsPerEm);
        Assert.True(regular.Metrics.Ascender > 0 && regular.Metrics.Descender < 0);
        // The descender is negative, so subtracting it adds the depth below the baseline. With an
        // ascender of 2000 and a descender of -500, size 32 would give 32 * 2500 / 2048, about
        // 39.06.
        Assert.Equal(32f * (regular.Metrics.Ascender - regular.Metrics.Descender) / 2048f, regular.LineHeight(32), 3);
        Assert.Equal(32f * regular.Metrics.Ascender / 2048f, regular.Ascent(32), 3);
    }

    [Theory]
    [InlineData("Zoë’s café — “naïve” Łódź")]
    [InlineData("The quick brown fox")]
    [InlineData("ǅemal Nguyễn Thị Жук ƏŊ")]
    public void Every_style_has_a_glyph_for_book_text(string text)
    {
        foreach (var style in Enum.GetValues<FontStyle>())
        {
            var font = Fonts.GetShaped(style);
            // Displayed returns the codepoint itself when the font can draw it and the replacement
            // otherwise, so equality means the glyph exists. Enumerating runes keeps surrogate
            // pairs whole.
            Assert.All(text.EnumerateRunes(), r => Assert.Equal(r.Value, font.Displayed(r.Value)));
        }
    }

    [Fact]
    public void Measures_text_as_the_sum_of_its_advances_scaled_linearly()
    {
        var font = Fonts.GetShaped(FontStyle.Regular);
        var parts = new[] { "Sam ", "sat ", "on the mat." };
        var whole = font.Measure(string.Concat(parts), 24).X;
        // Splitting a text must not change its total width, so callers can measure runs separately
        // and add them up. The tolerance of two decimals absorbs float rounding.
        Assert.Equal(parts.Sum(p => font.Measure(p, 24).X), whole, 2);
        Assert.Equal(whole * 2, font.Measure(string.Concat(parts), 48).X, 2);
        Assert.True(font.Measure("W", 24).X > font.Measure("i", 24).X);
        Assert.True(Fonts.GetShaped(FontStyle.Bold).Measure("Sam sat", 24).X > font.Measure("Sam sat", 24).X);
    }

    /// <summary>
    /// The emoji takes two chars but is one codepoint, so it must measure as one question mark, not
    /// two. The two control characters get the same treatment as undrawable letters.
    /// </summary>
    [Theory]
    [InlineData("漢")]
    [InlineData("😀")]
    [InlineData("\u0007")]
    [InlineData("\u0085")]
    public void Shows_and_measures_characters_it_cannot_draw_as_a_question_mark(string text)
    {
        var font = Fonts.GetShaped(FontStyle.Regular);
        Assert.Equal(GlyphSet.Replacement, font.Displayed(char.ConvertToUtf32(text, 0)));
        Assert.Equal(font.Measure("?", 20).X, font.Measure(text, 20).X, 3);
    }

    [Fact]
    public void Lays_out_glyphs_where_measuring_puts_them()
    {
        var font = Fonts.GetShaped(FontStyle.Italic);
        var placed = new List<(int Codepoint, float X)>();
        font.Layout("Hi there", 30, (cp, x) => placed.Add((cp, x)));
        Assert.Equal(8, placed.Count);
        Assert.Equal(0, placed[0].X);
        // Index 5 is the sixth glyph, the first "e", so its position equals the width of the five
        // characters before it, "Hi th".
        Assert.Equal(font.Measure("Hi th", 30).X, placed[5].X, 3);
    }

    /// <summary>
    /// Each cut must end in InvalidDataException, not an index error from reading past the end. The
    /// slice itself needs a font file of at least 100,000 bytes.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(200)]
    [InlineData(5000)]
    [InlineData(100_000)]
    public void A_truncated_font_file_is_refused_as_invalid_data(int length)
    {
        var bytes = File.ReadAllBytes(Path.Combine(FontLibrary.FindDirectory(TestHostSettings.Fonts), "Andika-Regular.ttf"))[..length];
        Assert.Throws<InvalidDataException>(() => TrueTypeMetrics.Read(bytes, GlyphSet.Codepoints));
    }

    [Fact]
    public void A_corrupt_or_missing_font_is_logged_and_text_still_measures()
    {
        var dir = Directory.CreateTempSubdirectory("larkspire-fonts-");
        try
        {
            // The folder holds a corrupt regular font, a good bold one and no italic, which covers
            // all three outcomes in one load.
            File.WriteAllBytes(Path.Combine(dir.FullName, "Andika-Regular.ttf"), [0, 1, 0, 0, 0, 9, 1, 2, 3]);
            File.Copy(Path.Combine(FontLibrary.FindDirectory(TestHostSettings.Fonts), "Andika-Bold.ttf"), Path.Combine(dir.FullName, "Andika-Bold.ttf"));
            // The world must exist before the load so that its logger receives the errors.
            using var world = new World();
            var library = FontLibrary.Load(dir.FullName, TestHostSettings.Fonts);

            Assert.True(world.Logger.Contains(LogLevel.Error, "Andika-Regular.ttf"));
            Assert.True(world.Logger.Contains(LogLevel.Error, "Andika-Italic.ttf"));
            // A null path marks a font that did not come from a file. It still measures text, and
            // the intact bold font is unaffected by its neighbours.
            Assert.Null(library.GetShaped(FontStyle.Regular).FilePath);
            Assert.True(library.Get(FontStyle.Regular).Measure("Hello", 20).X > 0);
            Assert.NotNull(library.GetShaped(FontStyle.Bold).FilePath);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}

/*
 * Checks how TextLayout turns styled runs into lines: wrapping, alignment, cutting to a height,
 * and mapping between character indexes and points. The tests share one fake font, so the expected
 * numbers follow from its fixed character and line sizes. LineText joins the runs of a line back
 * into a string for comparison.
 */
using System.Numerics;
using Larkspire.Engine.Rendering;
using Larkspire.Engine.UI;

namespace Larkspire.Engine.Tests.UI;

/// <summary>The fake font makes every character 5 units wide at size 10, and every line 12 high.</summary>
public sealed class TextLayoutTests
{
    private static readonly FakeFonts Fonts = new();

    /// <summary>
    /// "the cat sat" is 55 wide, so 55 fits exactly and 54 pushes "sat" down. Spaces at a wrap are
    /// dropped, a trailing newline leaves an empty last line, and a word too long for the width
    /// starts a new line before it is split.
    /// </summary>
    [Theory]
    [InlineData("the cat sat", 100, "the cat sat")]
    [InlineData("the cat sat", 55, "the cat sat")]
    [InlineData("the cat sat", 54, "the cat|sat")]
    [InlineData("the cat sat", 35, "the cat|sat")]
    [InlineData("the cat sat", 34, "the|cat|sat")]
    [InlineData("the   cat", 15, "the|cat")]
    [InlineData("ab\ncd", 100, "ab|cd")]
    [InlineData("ab\n\ncd", 100, "ab||cd")]
    [InlineData("end\n", 100, "end|")]
    [InlineData("", 100, "")]
    [InlineData("abcdefghij", 25, "abcde|fghij")]
    [InlineData("a abcdefgh", 25, "a|abcde|fgh")]
    public void Words_wrap_at_the_width_and_breaks_are_kept(string text, float width, string expected)
    {
        var layout = TextLayout.Layout([new TextRun(text)], new TextLayoutSettings(10, Width: width), Fonts);
        Assert.Equal(expected, string.Join("|", layout.Lines.Select(LineText)));
        // A line holding one character may exceed the width, since it cannot be split further.
        Assert.All(layout.Lines, l => Assert.True(l.Width <= width || l.Runs.Sum(r => r.Text.Length) == 1));
    }

    [Fact]
    public void Without_word_wrap_each_paragraph_is_one_line()
    {
        // The longer paragraph has 11 characters, hence 55 wide despite the limit of 20.
        var layout = TextLayout.Layout([new TextRun("the cat sat\non the mat")], new TextLayoutSettings(10, Width: 20, WordWrap: false), Fonts);
        Assert.Equal(["the cat sat", "on the mat"], layout.Lines.Select(LineText));
        Assert.Equal(new Vector2(55, 24), layout.Size);
    }

    [Fact]
    public void A_word_split_across_styles_wraps_as_one_word_and_lines_take_their_tallest_run()
    {
        // "aa bb" would fit in 30, but "bbcc" is one word across the style change and "aa bbcc"
        // needs 35.
        var runs = RichText.Parse("aa <b>bb</b>cc <size=20>dd</size>");
        var layout = TextLayout.Layout(runs, new TextLayoutSettings(10, Width: 30), Fonts);

        Assert.Equal(["aa", "bbcc", "dd"], layout.Lines.Select(LineText));
        Assert.Equal([FontStyle.Bold, FontStyle.Regular], layout.Lines[1].Runs.Select(r => r.Font.Style));
        Assert.Equal(12 + 12 + 24, layout.Size.Y);
        Assert.Equal(24, layout.Lines[2].Y);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0)]
    [InlineData(TextAnchor.MiddleCenter, 25)]
    [InlineData(TextAnchor.LowerRight, 50)]
    public void Lines_align_within_the_width(TextAnchor alignment, float x)
    {
        var layout = TextLayout.Layout([new TextRun("hello")], new TextLayoutSettings(10, Width: 75, Alignment: alignment), Fonts);
        Assert.Equal(x, layout.Lines[0].X);
    }

    [Theory]
    [InlineData(30, false, "aaa bbb|ccc ddd")]
    [InlineData(30, true, "aaa bbb|ccc dd…")]
    [InlineData(5, true, "aaa bb…")]
    [InlineData(5, false, "aaa bbb")]
    public void Lines_that_do_not_fit_are_cut_with_an_optional_ellipsis(float height, bool ellipsis, string expected)
    {
        // Width 35 gives three lines. Height 30 has room for two (24), not three (36), while
        // height 5 still keeps the first. The kept line is already full, so the ellipsis replaces
        // its last character.
        var layout = TextLayout.Layout([new TextRun("aaa bbb ccc ddd eee")], new TextLayoutSettings(10, Width: 35), Fonts);
        var cut = TextLayout.Truncate(layout, height, 35, ellipsis);
        Assert.Equal(expected.Split('|'), cut.Lines.Select(LineText));
    }

    [Fact]
    public void The_caret_sits_between_characters_and_a_point_finds_the_nearest_boundary()
    {
        // The text wraps at the space, index 2, so the second line starts at index 3. Points
        // beside a line go to its nearer end: x 40 gives 5, x -5 gives 3.
        var layout = TextLayout.Layout([new TextRun("ab cd")], new TextLayoutSettings(10, Width: 15), Fonts);

        Assert.Equal((new Vector2(0, 0), 12f), layout.CaretAt(0));
        Assert.Equal((new Vector2(10, 0), 12f), layout.CaretAt(2));
        Assert.Equal((new Vector2(5, 12), 12f), layout.CaretAt(4));
        Assert.Equal((new Vector2(10, 12), 12f), layout.CaretAt(5));
        Assert.Equal(1, layout.IndexAt(new Vector2(6, 3)));
        Assert.Equal(5, layout.IndexAt(new Vector2(40, 20)));
        Assert.Equal(3, layout.IndexAt(new Vector2(-5, 14)));
    }

    private static string LineText(TextLine line) => string.Concat(line.Runs.Select(r => r.Text));
}

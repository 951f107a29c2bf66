/*
 * Checks how markup text is split into styled runs and how it is reduced to plain text. Parsed
 * runs are written back in a compact notation by Describe, so a table row can show text, styles
 * and run borders in one string.
 */
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;

namespace Larkspire.Engine.Tests.UI;

public sealed class RichTextTests
{
    /// <summary>
    /// Closing a nested colour returns to the outer one. Neighbouring runs of equal style merge, as
    /// in "xy[b]", and an empty element yields no run. A six-digit colour gets alpha FF. A known
    /// tag with a bad value stays as text while its closing tag is still removed, so
    /// "&lt;color=red&gt;x&lt;/color&gt;" leaves "&lt;color=red&gt;x"; an unknown tag such as u
    /// keeps both ends.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        // markup, runs written as text[b][i][#colour][@size] separated by |
        { "plain", "plain" },
        { "<b>Chapter 1</b>", "Chapter 1[b]" },
        { "a<b>b</b>c", "a|b[b]|c" },
        { "<B>loud</B>", "loud[b]" },
        { "<i>so <b>very</b></i> nice", "so [i]|very[b][i]| nice" },
        { "<color=#FF0000>red</color> and <color=#00FF0080>faint</color>", "red[#FF0000FF]| and |faint[#00FF0080]" },
        { "<color=\"#0000FF\">blue</color>", "blue[#0000FFFF]" },
        { "<color=#FF0000>a<color=#00FF00>b</color>c</color>", "a[#FF0000FF]|b[#00FF00FF]|c[#FF0000FF]" },
        { "one<br>two<br/>three", "one\ntwo\nthree" },
        { "<size=40>Big</size> small", "Big[@40]| small" },
        { "<b>open to the end", "open to the end[b]" },
        { "stray</b> close", "stray close" },
        { "<b></b>", "" },
        { "<b>x</b><b>y</b>", "xy[b]" },
        { "a < b > c", "a < b > c" },
        { "<b >x", "<b >x" },
        { "I <3 books", "I <3 books" },
        { "<u>under</u>", "<u>under</u>" },
        { "<color=red>x</color>", "<color=red>x" },
        { "<color=#12345>x</color>", "<color=#12345>x" },
        { "<size=-3>x</size>", "<size=-3>x" },
        { "<size=big>x", "<size=big>x" },
        { "<<b>x</b>", "<|x[b]" },
        { "unclosed <b", "unclosed <b" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Markup_parses_into_styled_runs_and_unknown_tags_stay_as_text(string markup, string expected)
    {
        var runs = RichText.Parse(markup);
        Assert.Equal(expected, string.Join("|", runs.Select(Describe)));
    }

    [Theory]
    [InlineData("<b>Chapter 1</b>", "Chapter 1")]
    [InlineData("Hello<br>world", "Hello\nworld")]
    [InlineData("a <u>b</u>", "a <u>b</u>")]
    [InlineData("", "")]
    public void Plain_text_drops_the_markup(string markup, string plain) => Assert.Equal(plain, RichText.ToPlainText(markup));

    /// <summary>
    /// Adds the marks in a fixed order, bold, italic, colour, size, which the expected strings must
    /// follow.
    /// </summary>
    private static string Describe(TextRun run)
    {
        var s = run.Text;
        if (run.Bold)
        {
            s += "[b]";
        }

        if (run.Italic)
        {
            s += "[i]";
        }

        // A colour or size that was not set is null and adds no mark, so inherited defaults stay
        // distinct from explicit values.
        if (run.Color is Color c)
        {
            s += $"[#{c.ToHex(true)}]";
        }

        if (run.Size is float size)
        {
            s += $"[@{size}]";
        }

        return s;
    }
}

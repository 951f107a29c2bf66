/*
 * Tests how validate reports words laid over a busy picture, and how PanelNotes stores the panels'
 * places inside the page's JPEG. The main test builds two books, validates the pack, rewrites one
 * page's note as if the tool had chosen the spot, and validates again: the same finding turns from
 * a warning into an error. The other tests give PanelNotes damaged files and a round trip.
 * Commented builds small JPEG beginnings for the damaged cases, while Book and Checkerboard supply
 * the sources for the build.
 */
using System.Text;

namespace Larkspire.ContentTool.Tests;

/// <summary>validate finds words set on a panel over a busy part of a page picture.</summary>
public sealed class WordsOverPictureTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void Words_over_a_busy_picture_are_reported_by_book_and_page_as_a_problem_where_the_tool_placed_them_and_a_warning_where_the_author_did()
    {
        var content = SourceLibrary.Write(_temp, ("busy-kite", Book("busy-kite", "The Busy Kite", "busy.svg")), ("calm-kite", Book("calm-kite", "The Calm Kite", "dark.svg")));
        // Must be in place before the build, because the first page of busy-kite names busy.svg as
        // its picture.
        _temp.Write("content/books/busy-kite/busy.svg", Checkerboard());
        Assert.Equal(0, ToolRun.Of("build", content, _temp.Combine("pack")).ExitCode);
        // The text after the "warning: " or "error: " prefix, shared by both runs so that only the
        // severity may differ.
        const string Found = "books/busy-kiteen.json: \"The Busy Kite\" page 1 (\"busy-kite/en/pages/001\") sets its words over a busy part of the picture";

        // The book places its words by hand: the author has seen the page, so the pack stays valid.
        var byHand = ToolRun.Of("validate", _temp.Combine("pack"));

        Assert.Empty(byHand.Errors);
        Assert.Single(byHand.Output.Split('\n'), l => l.StartsWith("warning: " + Found, StringComparison.Ordinal));
        Assert.Equal(0, byHand.ExitCode);

        // The same panel as the tool would note it had it chosen the spot itself.
        var page = _temp.Combine("pack", "pictures", "busy-kite", "en", "001.jpg");
        var noted = File.ReadAllBytes(page);
        // Encoding the pixels afresh gives a JPEG without the old note. Read returns the panels
        // without their by-hand flag and Write leaves that flag off by default, so the same panel
        // now counts as placed by the tool.
        using (var picture = SkiaSharp.SKBitmap.Decode(noted))
        using (var plain = picture.Encode(SkiaSharp.SKEncodedImageFormat.Jpeg, 90))
        {
            File.WriteAllBytes(page, Typesetting.PanelNotes.Write(plain.ToArray(), Typesetting.PanelNotes.Read(noted)));
        }

        var byTool = ToolRun.Of("validate", _temp.Combine("pack"));

        // Assert.Single covers the whole pack, so the calm book and the second page of the busy
        // one must raise no error either.
        Assert.StartsWith("error: " + Found, Assert.Single(byTool.Errors), StringComparison.Ordinal);
        Assert.Equal(1, byTool.ExitCode);
    }

    /// <summary>
    /// The third case claims a segment of 0x7FFF (32767) bytes but ends after one byte of text. A
    /// valid note carries five numbers, four for the rectangle and one more. The last three cases
    /// break that with a letter, with 4e99, which is too large for a float and parses as infinity,
    /// and with only four numbers.
    /// </summary>
    public static TheoryData<string, byte[]> OddPictures => new()
    {
        { "empty", [] },
        { "a PNG", [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A] },
        { "a comment longer than the file", [0xFF, 0xD8, 0xFF, 0xFE, 0x7F, 0xFF, 0x41] },
        { "a comment that is not a panel", Commented("words-over-picture 1 2 x 4 5") },
        { "a panel of infinite size", Commented("words-over-picture 1 2 3 4e99 5") },
        { "a panel with a number missing", Commented("words-over-picture 1 2 3 4") },
    };

    /// <summary>
    /// Read must return an empty list for these files; an exception would fail the test too.
    /// </summary>
    [Theory]
    [MemberData(nameof(OddPictures))]
    public void A_picture_whose_notes_are_missing_or_damaged_names_no_panel(string what, byte[] file)
    {
        Assert.True(Typesetting.PanelNotes.Read(file).Count == 0, what);
    }

    [Fact]
    public void Panels_written_into_a_jpeg_read_back_and_the_picture_still_decodes()
    {
        using var bitmap = new SkiaSharp.SKBitmap(64, 64);
        using var data = bitmap.Encode(SkiaSharp.SKEncodedImageFormat.Jpeg, 80);
        // The half pixel in 60.5 shows that fractions survive being written as text. These values
        // are exact in binary, so the panels can be compared without a tolerance.
        var panel = (new SkiaSharp.SKRect(4, 8, 60.5f, 30), 6f);

        var noted = Typesetting.PanelNotes.Write(data.ToArray(), [panel]);

        Assert.Equal([panel], Typesetting.PanelNotes.Read(noted));
        Assert.Equal([(panel.Item1, panel.Item2, false)], Typesetting.PanelNotes.ReadNoted(noted));
        Assert.Equal([(panel.Item1, panel.Item2, true)], Typesetting.PanelNotes.ReadNoted(Typesetting.PanelNotes.Write(data.ToArray(), [panel], byHand: true)));
        // Decoding shows that the added segment left the JPEG's structure intact.
        using var decoded = SkiaSharp.SKBitmap.Decode(noted);
        Assert.Equal(64, decoded.Width);
    }

    /// <summary>The start of a JPEG with one comment segment.</summary>
    private static byte[] Commented(string comment)
    {
        var text = Encoding.ASCII.GetBytes(comment);
        // Start-of-image marker, comment marker, length, text, then the start-of-scan marker that
        // ends the headers. The length is two bytes, high byte first, and counts itself:
        // "words-over-picture 1 2 3 4" has 26 characters, so 28 is stored as 0x00 0x1C.
        return [0xFF, 0xD8, 0xFF, 0xFE, (byte)((text.Length + 2) >> 8), (byte)(text.Length + 2), .. text, 0xFF, 0xDA];
    }

    /// <summary>
    /// Both pages set textPlacement, which is what makes the build note their panels as placed by
    /// hand. Only the first page's picture varies; the second always uses dark.svg.
    /// </summary>
    private static string Book(string id, string title, string svg) => $"""
        bookId: {id}
        languageId: en
        title: {title}
        bookType: TYPE_PICTURE
        readingLevel: LEVEL2
        subLevel: B
        summary:
          description: A kite on a page.
        cover:
          scene:
            background: backgrounds/sky
        pages:
          - text: The kite is up in the sky.
            textPlacement: top
            svg: {svg}
            number: 1
            marker: start
          - text: It comes down.
            textPlacement: bottom
            svg: dark.svg
            number: 2
            marker: end
        """;

    /// <summary>Black and white squares over the whole page: something busy wherever words go.</summary>
    private static string Checkerboard()
    {
        // SVG paints in document order, so the white ground comes first and the dark squares go on
        // top.
        var svg = new StringBuilder("""<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 1000 1000"><rect width="1000" height="1000" fill="#FFFFFF"/>""");
        for (var y = 0; y < 1000; y += 40)
        {
            // Odd rows start one square further in: y = 0 gives x = 0, 80, 160 and so on, while y
            // = 40 gives 40, 120, 200. Without the shift the squares would line up as vertical
            // stripes.
            for (var x = (y / 40) % 2 * 40; x < 1000; x += 80)
            {
                svg.Append($"""<rect x="{x}" y="{y}" width="40" height="40" fill="#101010"/>""");
            }
        }

        return svg.Append("</svg>").ToString();
    }
}

using System.Text;

namespace Larkspire.ContentTool.Tests;

/// <summary>validate finds words set on a panel over a busy part of a page picture.</summary>
public sealed class WordsOverPictureTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void Words_over_a_busy_picture_are_reported_by_book_and_page_and_words_over_a_calm_one_pass()
    {
        var content = SourceLibrary.Write(_temp, ("busy-kite", Book("busy-kite", "The Busy Kite", "busy.svg")), ("calm-kite", Book("calm-kite", "The Calm Kite", "dark.svg")));
        _temp.Write("content/books/busy-kite/busy.svg", Checkerboard());
        Assert.Equal(0, ToolRun.Of("build", content, _temp.Combine("pack")).ExitCode);

        var run = ToolRun.Of("validate", _temp.Combine("pack"));

        var problem = Assert.Single(run.Errors);
        Assert.StartsWith("error: books/busy-kiteen.json: \"The Busy Kite\" page 1 (\"busy-kite/en/pages/001\") sets its words over a busy part of the picture", problem, StringComparison.Ordinal);
        Assert.Equal(1, run.ExitCode);
    }

    public static TheoryData<string, byte[]> OddPictures => new()
    {
        { "empty", [] },
        { "a PNG", [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A] },
        { "a comment longer than the file", [0xFF, 0xD8, 0xFF, 0xFE, 0x7F, 0xFF, 0x41] },
        { "a comment that is not a panel", Commented("words-over-picture 1 2 x 4 5") },
        { "a panel of infinite size", Commented("words-over-picture 1 2 3 4e99 5") },
        { "a panel with a number missing", Commented("words-over-picture 1 2 3 4") },
    };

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
        var panel = (new SkiaSharp.SKRect(4, 8, 60.5f, 30), 6f);

        var noted = Typesetting.PanelNotes.Write(data.ToArray(), [panel]);

        Assert.Equal([panel], Typesetting.PanelNotes.Read(noted));
        using var decoded = SkiaSharp.SKBitmap.Decode(noted);
        Assert.Equal(64, decoded.Width);
    }

    /// <summary>The start of a JPEG with one comment segment.</summary>
    private static byte[] Commented(string comment)
    {
        var text = Encoding.ASCII.GetBytes(comment);
        return [0xFF, 0xD8, 0xFF, 0xFE, (byte)((text.Length + 2) >> 8), (byte)(text.Length + 2), .. text, 0xFF, 0xDA];
    }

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
        var svg = new StringBuilder("""<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 1000 1000"><rect width="1000" height="1000" fill="#FFFFFF"/>""");
        for (var y = 0; y < 1000; y += 40)
        {
            for (var x = (y / 40) % 2 * 40; x < 1000; x += 80)
            {
                svg.Append($"""<rect x="{x}" y="{y}" width="40" height="40" fill="#101010"/>""");
            }
        }

        return svg.Append("</svg>").ToString();
    }
}

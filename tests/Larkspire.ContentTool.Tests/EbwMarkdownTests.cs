/*
 * Checks how the markdown of a story becomes a title, an introduction and pictures with styled
 * paragraphs, and that the emphasis survives as far as the drawn page. The first tests call
 * EbwMarkdown.Parse on text alone; the later ones write a collection, plan its pages with
 * EbwImporter and, in one case, draw a line of text and compare pixels. Marked turns styled text
 * into a tagged string, so that words and emphasis are compared together. Canvas, Alone and
 * Difference serve the pixel comparison.
 */
using System.Text;
using Larkspire.ContentTool.Ebw;
using Larkspire.ContentTool.Typesetting;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Larkspire.ContentTool.Tests;

public sealed class EbwMarkdownTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>A story paragraph and what it reads as: italic stretches in &lt;i&gt;, bold in &lt;b&gt;, both in &lt;bi&gt;.</summary>
    public static TheoryData<string, string> Paragraphs => new()
    {
        { "It went *very* high.", "It went <i>very</i> high." },
        { "It went _very_ high.", "It went <i>very</i> high." },
        { "**Stop!** said __Mouse__.", "<b>Stop!</b> said <b>Mouse</b>." },
        { "***So*** high", "<bi>So</bi> high" },
        { "*up **and** up*", "<i>up </i><bi>and</bi><i> up</i>" },
        { "*two words* apart", "<i>two words</i> apart" },
        { "snake_case_name and 2 * 3 * 4", "snake_case_name and 2 * 3 * 4" },
        { "Tom &amp; Jerry &lt;3", "Tom & Jerry <3" },
        { "don&#8217;t &#x201C;go&#x201D;", "don\u2019t \u201Cgo\u201D" },
        { "a&nbsp;b &bogus; c", "a\u00A0b &bogus; c" },
        { @"\*not\* \_this\_ \# \\ \[x\]", @"*not* _this_ # \ [x]" },
        { "One  \nTwo\\\nThree\nFour", "One\nTwo\nThree Four" },
        { "[the moon](http://example.org/) rose", "the moon rose" },
        { "a <span class=\"x\">b</span> c<!-- note -->", "a b c" },
        { "<div class=\"note\">\nA note &amp; <em>more</em>\n</div>", "A note & more" },
        { "<!--\nnot for reading\n-->\n\nRead this.", "Read this." },
        { "Call `Mo`, <http://example.org>", "Call Mo, http://example.org" },
        { "*unclosed and [unlinked", "*unclosed and [unlinked" },
    };

    [Theory]
    [MemberData(nameof(Paragraphs))]
    public void A_paragraph_reads_as_its_text_with_its_emphasis(string markdown, string expected)
    {
        // The picture comes first because text before any picture would go to the introduction and
        // not to a spread.
        var document = EbwMarkdown.Parse($"![p](images/01.jpg)\n\n{markdown}\n", "index.md");

        // The inner and outer Single also require one spread with one paragraph, so the row with
        // an HTML comment must not leave an empty paragraph behind.
        Assert.Equal(expected, Marked(Assert.Single(Assert.Single(document.Spreads).Paragraphs)));
    }

    [Fact]
    public void The_title_pictures_and_their_paragraphs_come_out_in_order_with_the_lines_they_are_on()
    {
        const string Story = """
            ---
            title: "From the front matter"
            ---
            # The *Little* Kite
            {:.title}

            Before any picture.

            ![A kite &amp; a hill.]({{ site.image-set }}/01.jpg){:.spread}

            The kite went up.
            ![Mid paragraph.]({{site.image-set}}/02.jpg)
            Down it came.

            ## A later heading

            - a listed line
            """;

        var document = EbwMarkdown.Parse(Story, "index.md");

        // The heading wins over the title in the front matter, and its emphasis is dropped. The
        // front matter's title is used when there is no heading, as the check further down shows.
        Assert.Equal("The Little Kite", document.Title);
        Assert.Equal(["Before any picture."], document.Introduction.Select(Marked));
        Assert.Equal(
            [("images/01.jpg", "A kite & a hill.", 9), ("images/02.jpg", "Mid paragraph.", 12)],
            document.Spreads.Select(s => (s.ImagePath, s.AltText, s.Line)));
        // A picture in the middle of a paragraph splits it: the words before it stay with the
        // earlier picture and those after it go to the new one.
        Assert.Equal(["The kite went up."], document.Spreads[0].Paragraphs.Select(Marked));
        Assert.Equal(["Down it came.", "A later heading", "a listed line"], document.Spreads[1].Paragraphs.Select(Marked));
        Assert.Equal("From the front matter", EbwMarkdown.Parse("---\ntitle: From the front matter\n---\n![p](images/01.jpg)\n", "index.md").Title);
        Assert.Equal("images/cover.jpg", EbwMarkdown.FirstImage("---\nlayout: cover\n---\n# Cover\n\n![The cover]({{ site.image-set }}/cover.jpg)\n"));
    }

    [Fact]
    public void Emphasis_stays_on_its_words_when_a_paragraph_is_shared_between_the_halves_of_a_spread()
    {
        var collection = EbwLibrary.WriteKite(_temp);
        // Only the English text is replaced; the pictures that WriteKite drew stay, and 01.jpg is
        // the wide one that makes a spread.
        File.WriteAllText(
            Path.Combine(collection, "little-kite", "en", "index.md"),
            "![A kite.](images/01.jpg)\n\nThe kite went up over the *green* hill. It flew **very** high and the children *ran, ran, ran* after it.\n\n![Down.](images/02.jpg)\n");

        var plan = EbwImporter.Plan("little-kite", "en", Path.Combine(collection, "little-kite", "en"), Path.Combine(collection, "meta.yml"), TestFonts.Andika);

        // Skip(1) passes over the page before the story; the next two are the halves of the
        // spread. "very" starts at character 46 of the whole paragraph but at 8 of the second
        // half, so emphasis that was not moved with the split would fall on other words.
        Assert.Equal(
            ["The kite went up over the <i>green</i> hill.", "It flew <b>very</b> high and the children <i>ran, ran, ran</i> after it."],
            plan.Pages.Skip(1).Take(2).Select(p => Marked(p.Text!.StyledBody!)));
        Assert.Equal("It flew very high and the children ran, ran, ran after it.", plan.Pages[2].Narration);
    }

    [Fact]
    public void Markdown_nested_past_the_parser_s_limit_is_a_problem_of_its_file()
    {
        // Each ">" opens one more block quote, which gives 20,000 levels. The failure must arrive
        // as a BookProblem that names the file, not as an exception of the markdown parser.
        var deep = "![p](images/01.jpg)\n\n" + new string('>', 20000) + " deep\n";

        var problem = Assert.Throws<BookProblem>(() => EbwMarkdown.Parse(deep, "index.md"));

        Assert.StartsWith("index.md: the markdown cannot be read: ", problem.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_emphasised_word_is_drawn_in_the_italic_face_where_its_read_along_box_says()
    {
        var collection = EbwLibrary.WriteKite(_temp);
        var plan = EbwImporter.Plan("little-kite", "en", Path.Combine(collection, "little-kite", "en"), Path.Combine(collection, "meta.yml"), TestFonts.Andika);
        // Page 2 is the right half of the spread, where the paragraph with the emphasised word
        // goes.
        var text = plan.Pages[2].Text!;
        Assert.Equal("It went <i>very</i> high.", Marked(text.StyledBody!));

        using var fonts = AndikaFonts.Load(Path.Combine(TestPaths.RepositoryRoot, "assets", "fonts"));
        using var typesetter = new Typesetter(fonts);
        const float Size = 60;
        var area = new SKRect(20, 20, 780, 180);
        // The text is wrapped to the width of the area, so Draw and Words must be given the same
        // block and area for boxes and letters to agree.
        var block = typesetter.Layout(text, Size, 1.2f, area.Width);
        using var page = Canvas();
        typesetter.Draw(page.Canvas, block, area, TextAlignment.Left, SKColors.Black);
        var very = typesetter.Words(block, area, TextAlignment.Left).Single(w => w.Text == "very");

        var box = SKRectI.Round(very.Box);
        using var italic = Alone(fonts, fonts.Italic, very, Size, out var italicWidth);
        using var upright = Alone(fonts, fonts.Regular, very, Size, out _);
        // No pixel may differ from the italic drawing. The upright drawing must differ in more
        // than 50, which proves that the comparison can tell the faces apart.
        Assert.Equal(0, Difference(page, italic, box));
        Assert.True(Difference(page, upright, box) > 50, "the upright face would have drawn the word differently");
        Assert.Equal(italicWidth, very.Box.Width, 0.01f);
    }

    /// <summary>
    /// The page and the single words are drawn on surfaces of one size, so the same coordinates can
    /// be compared. White under black text also lets one colour channel stand for all three.
    /// </summary>
    private static SKSurface Canvas()
    {
        var surface = SKSurface.Create(new SKImageInfo(800, 200, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(SKColors.White);
        return surface;
    }

    /// <summary>
    /// The word drawn by itself in <paramref name="face"/> on the baseline its box gives (the box spans the
    /// upright face's ascent and descent), with the width the face shapes it to.
    /// </summary>
    private static SKSurface Alone(AndikaFonts fonts, SKTypeface face, SetWord word, float size, out float width)
    {
        var surface = Canvas();
        using var upright = new SKFont(fonts.Regular, size);
        upright.GetFontMetrics(out var metrics);
        using var shaper = new SKShaper(face);
        // These settings decide how the edges of letters are drawn. They have to give the same
        // pixels as the Typesetter, since the test allows no difference.
        using var font = new SKFont(face, size) { Subpixel = true, Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.None };
        using var paint = new SKPaint { Color = SKColors.Black, IsAntialias = true };
        width = shaper.Shape(word.Text, font).Width;
        // Skia's ascent is negative, so subtracting it moves down from the top of the box to the
        // baseline: a top of 20 and an ascent of -60 give 80.
        surface.Canvas.DrawShapedText(shaper, word.Text, word.Box.Left, word.Box.Top - metrics.Ascent, SKTextAlign.Left, font, paint);
        return surface;
    }

    /// <summary>How many pixels inside <paramref name="box"/> (but its blurred edges) differ between the two.</summary>
    private static int Difference(SKSurface first, SKSurface second, SKRectI box)
    {
        using var a = first.Snapshot();
        using var b = second.Snapshot();
        using var pa = a.PeekPixels();
        using var pb = b.PeekPixels();
        var differing = 0;
        // Two pixels are left out on each side, so a box four pixels high or less compares nothing
        // and counts as equal.
        for (var y = box.Top + 2; y < box.Bottom - 2; y++)
        {
            for (var x = box.Left + 2; x < box.Right - 2; x++)
            {
                var ca = pa.GetPixelColor(x, y);
                var cb = pb.GetPixelColor(x, y);
                // Red alone is enough for black on white, and a difference of up to 8 is ignored.
                if (Math.Abs(ca.Red - cb.Red) > 8)
                {
                    differing++;
                }
            }
        }

        return differing;
    }

    /// <summary>
    /// Writes each piece in turn and tags only emphasised ones, so "*up **and** up*" gives three
    /// tagged pieces. The text is not escaped: a "&lt;" of the story stays as it is.
    /// </summary>
    private static string Marked(StyledText text)
    {
        var marked = new StringBuilder();
        foreach (var (piece, emphasis) in text.Pieces())
        {
            var tag = emphasis switch
            {
                Emphasis.Italic => "i",
                Emphasis.Bold => "b",
                Emphasis.Bold | Emphasis.Italic => "bi",
                _ => null,
            };
            marked.Append(tag is null ? piece : $"<{tag}>{piece}</{tag}>");
        }

        return marked.ToString();
    }
}

/*
 * Checks that a story too long for its picture continues on paper pages, and that each word's
 * read-along box lies where the word was drawn. The first test plans a whole book with EbwImporter
 * and looks at the order, words and fit of its pages. The second skips the importer and gives one
 * page of text directly to PageRenderer, then searches the rendered pixels inside each box for
 * ink.
 */
using Larkspire.ContentTool.Ebw;
using Larkspire.ContentTool.Typesetting;
using SkiaSharp;

namespace Larkspire.ContentTool.Tests;

/// <summary>Which words of an imported book go on which page, and where they are set on it.</summary>
public sealed class EbwPlacementTests : IDisposable
{
    /// <summary>182 words: more than a picture page and the paper page facing it hold at the reading size.</summary>
    private static readonly string LongPage = string.Join(" ", Enumerable.Range(1, 14).Select(i =>
        $"The kite flew over hill number {i} and the children ran after it."));

    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void A_page_too_long_for_its_picture_goes_on_the_paper_page_facing_it_with_no_word_lost_or_shrunk()
    {
        // In this kind of literal a single brace opens an interpolation, so the double braces are
        // inserted as strings. The file itself reads {{ site.image-set }}.
        var index = $"""
            # The Little Kite

            ![One picture.]({"{{"} site.image-set {"}}"}/02.jpg)

            {LongPage}

            ![A spread.]({"{{"} site.image-set {"}}"}/01.jpg)

            The kite went up.
            """;
        var collection = EbwLibrary.Write(_temp, EbwLibrary.Meta, ("little-kite", "en", index));

        var plan = EbwImporter.Plan("little-kite", "en", Path.Combine(collection, "little-kite", "en"), Path.Combine(collection, "meta.yml"), TestFonts.Andika);

        // Leaves out the first and last planned pages, so that index 0 is the page with the first
        // picture.
        var story = plan.Pages.Skip(1).Take(plan.Pages.Count - 2).ToList();
        Assert.IsType<BitmapArt>(story[0].Art);
        var paper = story.Skip(1).TakeWhile(p => p.Art is PaperArt).ToList();
        Assert.NotEmpty(paper);
        Assert.All(paper, p => Assert.Equal(TextPlacement.Page, p.Text!.Placement));
        // With one paper page the spread takes story pages 2 and 3; with two it would take 3 and
        // 4, and its halves would no longer face each other.
        Assert.True(paper.Count % 2 == 1, $"{paper.Count} paper pages: the spread after them would not open on a left page");
        Assert.Equal(story.Count, 1 + paper.Count + 2);
        // Comparing the words in sequence finds any that are lost, repeated or moved. A page
        // without text adds nothing, because Words drops empty parts.
        Assert.Equal(Words(LongPage + " The kite went up."), Words(string.Join(" ", story.Select(p => p.Text?.Body))));
        Assert.Equal(story.Select(p => p.Text?.Body), story.Select(p => p.Narration));

        using var typesetter = new Typesetter(TestFonts.Andika);
        var fit = new TextFit(typesetter, PictureSizes.Page(PageShape.Square));
        // Paper and picture pages have different room for text, so each page is measured by the
        // rule for its own art.
        Assert.All(story.Where(p => p.Text is not null), p =>
            Assert.True(p.Art is PaperArt ? fit.OnPaper(p.Text!.StyledBody!) : fit.BesidePicture(p.Text!.StyledBody!), $"\"{p.Text!.Body}\" does not fit its page at the reading size"));
        // The minimum is checked too, since a style with a lower one would still allow the text to
        // shrink below the reading size.
        Assert.All(story, p => Assert.True(p.Style.BodySize >= TextStyle.ReadingBodyMinimum && p.Style.MinBodySize >= TextStyle.ReadingBodyMinimum));
    }

    /// <summary>
    /// The number is how many three-word sentences are set: 6 give 18 words and 20 give 60.
    /// </summary>
    public static TheoryData<string, int> Layouts => new()
    {
        { "calm", 6 },
        { "busy", 6 },
        { "paper", 20 },
    };

    /// <summary>Read-along lights up each word where it was set: over the picture, on a band beneath it, or on paper.</summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void Each_words_box_is_where_its_letters_were_drawn(string picture, int sentences)
    {
        var text = string.Join(" ", Enumerable.Range(1, sentences).Select(i => $"Hop number {i}."));
        var placement = picture == "paper" ? TextPlacement.Page : TextPlacement.Auto;
        IPageArt art = picture == "paper" ? PaperArt.Instance : new BitmapArt(Jpeg(picture == "busy"), BitmapArt.Whole);
        using var typesetter = new Typesetter(TestFonts.Andika);
        var size = PictureSizes.Page(PageShape.Square);

        using var page = new PageRenderer(typesetter).Render(
            art, new PageText(null, text, placement), TextStyle.ForImportedStory(readingLevel: 4), size, 0.4f, out var fitted, out var words, out var panels);

        Assert.True(fitted);
        // "Hop" and "number" come back in every sentence, so the boxes must be in reading order
        // and not merely have the right words.
        Assert.Equal(Words(text), words.Select(w => w.Text));
        // Only the flat picture is expected to have exactly one panel behind its words.
        Assert.Equal(picture == "calm", panels.Count == 1);
        using var pixels = SKBitmap.FromImage(page);
        Assert.All(words, w =>
        {
            // This comes before the search for ink, so that InkIn reads pixels on the page only.
            Assert.True(SKRect.Create(size.Width, size.Height).Contains(w.Box), $"\"{w.Text}\" is off the page");
            Assert.True(InkIn(pixels, w.Box), $"no letters were drawn in the box of \"{w.Text}\"");
            if (panels.Count == 1)
            {
                Assert.True(panels[0].Panel.Contains(w.Box), $"\"{w.Text}\" is outside its panel");
            }
        });
    }

    private static List<string> Words(string text) => [.. text.Split([' ', '\n'], StringSplitOptions.RemoveEmptyEntries)];

    /// <summary>
    /// Counts pixels whose three channels together differ from the ink colour by less than 30, and
    /// wants more than 5% of the box. A box of 40 by 20 has 800 pixels and so needs more than 40 of
    /// them.
    /// </summary>
    private static bool InkIn(SKBitmap pixels, SKRect box)
    {
        var ink = 0;
        for (var y = (int)box.Top; y < (int)box.Bottom; y++)
        {
            for (var x = (int)box.Left; x < (int)box.Right; x++)
            {
                var c = pixels.GetPixel(x, y);
                if (Math.Abs(c.Red - Palette.Ink.Red) + Math.Abs(c.Green - Palette.Ink.Green) + Math.Abs(c.Blue - Palette.Ink.Blue) < 30)
                {
                    ink++;
                }
            }
        }

        return ink > box.Width * box.Height * 0.05;
    }

    /// <summary>A square picture: flat sky, or coloured noise everywhere.</summary>
    private string Jpeg(bool busy)
    {
        using var bitmap = new SKBitmap(300, 300);
        // The fixed seed gives the same noise in every run, so the choice of layout cannot change
        // from one run to the next.
        var random = new Random(3);
        for (var y = 0; y < 300; y++)
        {
            for (var x = 0; x < 300; x++)
            {
                bitmap.SetPixel(x, y, busy ? new SKColor((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256)) : SKColors.SkyBlue);
            }
        }

        var path = _temp.Combine(busy ? "busy.jpg" : "calm.jpg");
        using var data = bitmap.Encode(SKEncodedImageFormat.Jpeg, 90);
        File.WriteAllBytes(path, data.ToArray());
        return path;
    }
}

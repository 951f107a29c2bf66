/*
 * Runs the build command on small source libraries and inspects the packs it writes: the records,
 * the picture sizes and single pixels of the drawn pages. Sources are written first, then built,
 * and only then is the pack read, since PackContents works from the files on disk. Pixel checks
 * use colour limits rather than exact values, which leaves room for smoothing and lossy pictures.
 * The last tests cover repeated builds, clean-up of removed books and the validate command.
 */
using Larkspire.ContentPack;
using SkiaSharp;

namespace Larkspire.ContentTool.Tests;

public sealed class SourceBuildTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void A_picture_book_becomes_a_record_with_its_tags_pages_and_square_pictures()
    {
        var source = SourceLibrary.WriteBoth(_temp);
        var run = ToolRun.Of("build", source, _temp.Combine("pack"));

        Assert.Equal(0, run.ExitCode);
        // This run has no voice, so the tool has to say so, and the book must come out without
        // audio.
        Assert.Contains("no speech synthesizer", run.Output, StringComparison.Ordinal);
        var pack = PackContents.Read(_temp.Combine("pack"));
        var book = pack.Books["tiny-ballen"];
        Assert.Equal(("tiny-ball", "en", "The Red Ball"), (book.BookId, book.LanguageId, book.Title));
        Assert.True(book.New);
        Assert.False(book.HasAudioBook);
        Assert.Equal(PackNames.Thumbnails.Square, book.Thumbnail);
        // The book's single customOrder of 7 is repeated on each tag. The level and sublevel
        // values gain their type as a prefix, while TYPE_PICTURE is kept as written.
        Assert.Equal(
            [("TYPE", "TYPE_PICTURE", 7), ("READINGLEVEL", "READINGLEVEL_LEVEL2", 7), ("SUBLEVEL", "SUBLEVEL_B", 7)],
            book.Tags.Select(t => (t.Type, t.Tag, t.CustomOrder)));
        Assert.Equal("A ball rolls away.", book.Summary.Description);
        Assert.Equal([("Phonics", "b a ll")], book.Summary.Info.Select(i => (i.Type, i.Content)));
        // Page 0 is the cover. A page without a marker carries the text "NULL", not a null
        // reference.
        Assert.Equal(
            [("Picture", 0, "NULL"), ("Picture", 1, "START_PAGE_NUMBERING"), ("Picture", 2, "END_PAGE_NUMBERING")],
            book.Content.Pages.Select(p => (p.Kind, p.PageNumber, p.TogglePageNumber!)));
        Assert.All(book.Content.Pages, p => Assert.Null(p.Audio));

        Assert.All(book.Content.Pages, p => Assert.Equal(new SKSizeI(1080, 1080), pack.PictureSize(p.Picture!)));
        Assert.Equal(new SKSizeI(384, 384), pack.PictureSize(book.Cover!));
        Assert.Equal(new SKSizeI(328, 328), pack.PictureSize(book.CardPicture!));
        Assert.Equal(new SKSizeI(720, 720), pack.PictureSize(book.Summary.Preview!));
        // Each key the record refers to must be in the catalogue, under the same kind as the place
        // that uses it.
        Assert.All(
            BookRecordValidator.ReferencedKeys(book),
            use => Assert.Equal(use.Kind, pack.Entry(use.Key).Kind));
    }

    [Fact]
    public void A_novel_gets_portrait_pictures_and_a_contents_page_whose_chapters_point_at_its_own_pages()
    {
        var source = SourceLibrary.WriteBoth(_temp);
        Assert.Equal(0, ToolRun.Of("build", source, _temp.Combine("pack")).ExitCode);

        var pack = PackContents.Read(_temp.Combine("pack"));
        var novel = pack.Books["tiny-novelen"];
        Assert.Equal(PackNames.Thumbnails.Portrait, novel.Thumbnail);
        Assert.Equal(PackNames.BookTypes.Novel, novel.Content.BookType);
        Assert.Equal(["Picture", "Contents", "Picture", "Picture"], novel.Content.Pages.Select(p => p.Kind));
        var contents = novel.Content.Pages[1];
        Assert.Null(contents.Picture);
        // Index counts chapters from zero, while Page is a position in the page list: with the
        // cover at 0 and the contents at 1, the first chapter is at 2. A missing index turns into
        // -1 and fails the comparison.
        Assert.Equal([("The Start", 0, 2), ("The End", 1, 3)], contents.Chapters!.Select(c => (c.Title, c.Index ?? -1, c.Page)));
        // Portrait pictures keep the heights of the square ones and are about 0.65 times as wide:
        // 703 of 1080, 250 of 384, 214 of 328.
        Assert.Equal(new SKSizeI(703, 1080), pack.PictureSize(novel.Content.Pages[2].Picture!));
        Assert.Equal(new SKSizeI(250, 384), pack.PictureSize(novel.Cover!));
        Assert.Equal(new SKSizeI(214, 328), pack.PictureSize(novel.CardPicture!));
    }

    [Fact]
    public void Scenes_place_recoloured_parts_and_words_sit_on_a_light_panel_even_over_a_dark_picture()
    {
        var source = SourceLibrary.Write(_temp, ("tiny-ball", SourceLibrary.PictureBook));
        Assert.Equal(0, ToolRun.Of("build", source, _temp.Combine("pack")).ExitCode);
        var pack = PackContents.Read(_temp.Combine("pack"));
        var pages = pack.Books["tiny-ballen"].Content.Pages;

        // A 1000-unit scene is drawn at 1080 pixels, so this is scene point (300, 500), 100 units
        // above the y at which the ball is placed.
        var ball = pack.Pixel(pages[1].Picture!, 324, 540);
        // The new colour #2050E0 has red 32 and blue 224; the ball's own #E05A47 has red 224 and
        // blue 71 and would fail both limits.
        Assert.True(ball.Blue > 180 && ball.Red < 80, $"the recoloured ball should be blue, was {ball}");

        // This page sets its text at the top, so row 58 falls on the panel and row 1000 on the
        // bare picture, whose red is 32.
        var panel = pack.Pixel(pages[2].Picture!, 540, 58);
        var picture = pack.Pixel(pages[2].Picture!, 540, 1000);
        Assert.True(panel.Red > 200 && panel.Green > 200 && panel.Blue > 190, $"the text panel should be light, was {panel}");
        Assert.True(picture.Red < 60, $"below the panel the dark picture shows, was {picture}");
    }

    [Fact]
    public void A_novel_page_full_of_words_keeps_them_under_its_framed_picture()
    {
        // A dark frame from 30 to 453 of 1000 units on cream paper; the red values, 61 against
        // 251, let the test tell picture from panel.
        const string framed = """
            <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 651 1000">
              <rect width="651" height="1000" fill="#FBF6EC"/>
              <rect x="30" y="30" width="591" height="423" fill="#3D3349"/>
            </svg>
            """;
        var sentence = "The mice climbed the long stair, one step at a time, while the wind sang in the windows. ";
        // The verbatim string keeps \n as two characters, which YAML turns into line breaks inside
        // the double-quoted text. The result is three paragraphs of two sentences each.
        var words = string.Join(@"\n\n", Enumerable.Repeat(string.Concat(Enumerable.Repeat(sentence, 2)), 3));
        var novel = $$"""
            bookId: wordy
            languageId: en
            title: A Wordy Novel
            bookType: TYPE_NOVEL
            readingLevel: LEVEL5
            subLevel: A
            summary:
              description: Many words.
            cover:
              scene: {background: backgrounds/sky}
            pages:
              - heading: "Chapter 1: The Stair"
                text: "{{words}}"
                scene: {background: backgrounds/framed}
            """;
        var source = SourceLibrary.Write(_temp, ("wordy", novel));
        // Write has no knowledge of this background, so it is added separately, and before the
        // build that looks it up.
        _temp.Write("content/art/backgrounds/framed.svg", framed);
        var run = ToolRun.Of("build", source, _temp.Combine("pack"));
        Assert.True(run.ExitCode == 0, run.Output);

        var pack = PackContents.Read(_temp.Combine("pack"));
        using var page = SKBitmap.Decode(pack.PathOf(pack.Books["wordyen"].Content.Pages[1].Picture!));
        // At a height of 1080 these are about rows 37 and 486, just inside the frame's 32 to 489,
        // so its soft edges are not sampled.
        var frameTop = (int)(page.Height * 0.035f);
        var frameBottom = (int)(page.Height * 0.45f);
        // Looks down the middle column; a red above 120 there means that the light panel lies over
        // the dark picture.
        var covered = Enumerable.Range(frameTop, frameBottom - frameTop).Where(y => page.GetPixel(page.Width / 2, y).Red > 120).ToList();
        Assert.True(covered.Count == 0, $"The words' panel covers the picture from row {covered.FirstOrDefault()} of {page.Height}");
        // Counts the rows below the picture that hold any dark pixel. At a height of 1080 more
        // than 216 are needed, so a page that dropped or shrank its words would fail.
        var inked = Enumerable.Range(frameBottom, page.Height - frameBottom).Count(y => Enumerable.Range(0, page.Width).Any(x => page.GetPixel(x, y).Red < 100));
        Assert.True(inked > page.Height / 5, "The words should fill much of the room under the picture");
    }

    [Fact]
    public void Building_again_gives_the_same_bytes_and_removes_the_files_of_books_that_are_gone()
    {
        var source = SourceLibrary.WriteBoth(_temp);
        var first = _temp.Combine("first");
        var second = _temp.Combine("second");
        Assert.Equal(0, ToolRun.Of("build", source, first).ExitCode);
        Assert.Equal(0, ToolRun.Of("build", source, second).ExitCode);

        // Comparing the names first catches a file that only one build wrote; the loop then needs
        // to compare contents only.
        var files = Files(first);
        Assert.Equal(files, Files(second));
        foreach (var file in files)
        {
            Assert.True(
                File.ReadAllBytes(Path.Combine(first, file)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(second, file))),
                $"{file} differs between two builds of the same sources");
        }

        // The rebuild goes into the folder that still holds the novel's files, since only there
        // can clean-up be seen.
        Directory.Delete(Path.Combine(source, "books", "tiny-novel"), recursive: true);
        Assert.Equal(0, ToolRun.Of("build", source, first).ExitCode);
        Assert.DoesNotContain(Files(first), f => f.Contains("tiny-novel", StringComparison.Ordinal));
        // The emptied folder has to go too, not just the files in it.
        Assert.False(Directory.Exists(Path.Combine(first, "pictures", "tiny-novel")));
        Assert.Equal(["tiny-ballen"], PackContents.Read(first).Books.Keys);
    }

    [Fact]
    public void A_built_pack_passes_validate()
    {
        var source = SourceLibrary.WriteBoth(_temp);
        Assert.Equal(0, ToolRun.Of("build", source, _temp.Combine("pack")).ExitCode);

        var run = ToolRun.Of("validate", _temp.Combine("pack"));
        Assert.Equal(0, run.ExitCode);
        Assert.Empty(run.Errors);
        Assert.Contains("the pack is valid", run.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Relative paths in ordinal order make lists from two different roots comparable, whatever
    /// order the file system returns.
    /// </summary>
    private static List<string> Files(string folder) =>
        [.. Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(folder, f)).Order(StringComparer.Ordinal)];
}

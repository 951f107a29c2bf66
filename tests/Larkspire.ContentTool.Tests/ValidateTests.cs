/*
 * Checks the validate command by writing a small sound pack to disk, spoiling it in one way, and
 * reading the error lines and exit status of an in-process run. WritePack builds the pack in
 * memory, lets a callback change the records or the files, and only then serializes the JSON.
 * Faults pairs each such callback with the message it must cause and the number of error lines.
 * The unspoilt pack must pass first, since each count in Faults assumes that the untouched rest of
 * the pack adds no errors.
 */
using Larkspire.ContentPack;
using SkiaSharp;

namespace Larkspire.ContentTool.Tests;

public sealed class ValidateTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so each one spoils a pack in a folder
    /// of its own.
    /// </summary>
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Each row holds a case name, the spoiler, a piece of the expected message and the exact
    /// number of error lines. MemberData needs a static member, so the spoilers cannot reach _temp
    /// and are handed the pack folder as their third argument. Changes to the book or catalogue
    /// reach the disk because they are serialized afterwards; changes to pictures act on files
    /// already written.
    /// </summary>
    public static TheoryData<string, Action<BookRecord, PackCatalogue, string>, string, int> Faults => new()
    {
        { "key not in the catalogue", (b, _, _) => b.Content.Pages[1].Picture = "x/nope", "content.pages[1].picture names \"x/nope\", which is not in the catalogue", 1 },
        { "key of the wrong kind", (b, _, _) => b.Content.Pages[1].Audio = "x/p2", "content.pages[1].audio names \"x/p2\", which is of kind sprite, not audio", 1 },
        { "file missing", (_, _, f) => File.Delete(Path.Combine(f, "pictures", "p1.jpg")), "pictures/p1.jpg: the file of \"x/p1\" is missing", 1 },
        { "picture that does not decode", (_, _, f) => File.WriteAllText(Path.Combine(f, "pictures", "p2.jpg"), "not a picture"), "the picture \"x/p2\" is not a picture that decodes", 1 },
        {
            "clip that does not decode",
            (b, c, f) =>
            {
                // All three steps are needed to get as far as decoding: the file must exist, the
                // catalogue must list it as audio, and page 1 must play it. Leaving one out would
                // raise a different problem or none.
                File.WriteAllText(Path.Combine(f, "pictures", "a1.ogg"), "OggS but not really");
                c.Entries.Add(new PackEntry { Key = "x/a1", File = "pictures/a1.ogg", Kind = PackKinds.Audio });
                b.Content.Pages[1].Audio = "x/a1";
            },
            "the clip \"x/a1\" does not decode as OGG Vorbis",
            1
        },
        {
            "picture page in a hybrid book",
            (b, _, _) =>
            {
                // Pages 1 and 2 become base pages so that page 0 is the only picture page left,
                // which keeps the report to one line.
                b.Content.BookType = PackNames.BookTypes.Hybrid;
                b.Content.Pages[1].Kind = b.Content.Pages[2].Kind = PackNames.PageKinds.Base;
            },
            "content.pages[0] is a picture page, but TYPE_HYBRID books have no view for picture pages",
            1
        },
        { "two start markers", (b, _, _) => b.Content.Pages[0].TogglePageNumber = PackNames.Toggles.Start, "pages 0, 1 all start the numbering; only page 0 counts", 1 },
        {
            "end before start",
            (b, _, _) => (b.Content.Pages[1].TogglePageNumber, b.Content.Pages[2].TogglePageNumber) = (PackNames.Toggles.End, PackNames.Toggles.Start),
            "the numbering ends on page 1, before it starts on page 2",
            1
        },
        { "a gap in the numbers", (b, _, _) => b.Content.Pages[2].PageNumber = 5, "content.pages[2] is numbered 5, but the page before is numbered 1", 1 },
        {
            "chapter outside the book",
            (b, _, _) =>
            {
                // Chapters name pages by index, and the book has pages 0 to 2, so 7 lies outside
                // it.
                b.Content.Pages[1].Kind = PackNames.PageKinds.Contents;
                b.Content.Pages[1].Chapters = [new ChapterRecord { Title = "Far", Page = 7 }];
            },
            "content.pages[1].chapters[0] (\"Far\") begins on page 7, outside the book's 3 pages",
            1
        },
        {
            "chapter pointing at its contents page",
            (b, _, _) =>
            {
                // The chapter sits on page 1 and names page 1, which is inside the book, so the
                // range check passes and the self-reference is what gets reported.
                b.Content.Pages[1].Kind = PackNames.PageKinds.Contents;
                b.Content.Pages[1].Chapters = [new ChapterRecord { Title = "Here", Page = 1 }];
            },
            "content.pages[1].chapters[0] (\"Here\") points at the contents page itself",
            1
        },
        {
            "cover of the wrong shape",
            (b, _, _) => (b.Thumbnail, b.CardPicture, b.Summary.Preview) = (PackNames.Thumbnails.Portrait, null, null),
            "cover \"x/cover\" is 64x64, not the Portrait shape the record gives",
            1
        },
        { "card picture not in the catalogue", (b, _, _) => b.CardPicture = "x/gone", "cardPicture names \"x/gone\", which is not in the catalogue", 1 },
        { "card picture of the wrong kind", (_, c, _) => c.Entries.Single(e => e.Key == "x/card").Kind = PackKinds.Text, "cardPicture names \"x/card\", which is of kind text, not sprite", 1 },
        { "card picture file missing", (_, _, f) => File.Delete(Path.Combine(f, "pictures", "card.jpg")), "pictures/card.jpg: the file of \"x/card\" is missing", 1 },
        { "card picture that does not decode", (_, _, f) => File.WriteAllBytes(Path.Combine(f, "pictures", "card.jpg"), [0xFF, 0xD8, 0xFF, 0xE0, 0, 16]), "the picture \"x/card\" is not a picture that decodes", 1 },
        { "card picture of the wrong shape", (_, _, f) => Picture(f, "card", 40, 64), "cardPicture \"x/card\" is 40x64, not the Square shape the record gives", 1 },
        { "book entry without the books label", (_, c, _) => c.Entries[0].Labels = [], "lacks the \"books\" label", 1 },
        { "timings for another clip", (b, c, f) => Timed(b, c, f, _ => { }), "the timings of page 1 were measured in the clip \"x/old\", but the page plays \"\"", 1 },
        { "timings with a word that ends before it starts", (b, c, f) => Timed(b, c, f, t => t.Pages[0].Words[0].End = 0.1f), "pages[0] words[0] \"Hi\" runs from 0.2 s to 0.1 s", 1 },
        { "timings for a picture of another size", (b, c, f) => Timed(b, c, f, t => t.Pages[0].Width = 128), "place words on a 128x64 page, but its picture is 64x64", 2 },
    };

    /// <summary>Gives the book timings for page 1, measured in a clip the page does not play, spoilt further as asked.</summary>
    private static void Timed(BookRecord book, PackCatalogue catalogue, string folder, Action<ReadAlongRecord> spoil)
    {
        // Sound apart from the clip: the word runs from 0.2 s to 0.5 s, its box fits the page, and
        // 64x64 matches the pictures WritePack draws. Page 1 plays no clip, so "x/old" is a
        // mismatch from the start. The case with Width 128 therefore expects two errors, while the
        // case whose word ends at 0.1 s expects only the word's own error.
        var timings = new ReadAlongRecord
        {
            Pages =
            [
                new ReadAlongPage
                {
                    Page = 1,
                    Audio = "x/old",
                    Timing = ReadAlongTimings.Festival,
                    Width = 64,
                    Height = 64,
                    Words = [new ReadAlongWord { Text = "Hi", Start = 0.2f, End = 0.5f, Box = [4, 4, 20, 10] }],
                },
            ],
        };
        // Must come before the file is written, or the extra fault would never reach the disk.
        spoil(timings);
        File.WriteAllText(Path.Combine(folder, "books", "x-read-along.json"), ReadAlongReader.Serialize(timings));
        // WritePack serializes the catalogue and the book after this method returns, so the new
        // entry and the book's reference to it are both saved.
        catalogue.Entries.Add(new PackEntry { Key = "x/read-along", File = "books/x-read-along.json", Kind = PackKinds.Text });
        book.ReadAlong = "x/read-along";
    }

    /// <summary>
    /// The baseline for the cases in Faults: if the plain pack raised an error, their line counts
    /// would be off as well.
    /// </summary>
    [Fact]
    public void A_sound_pack_passes()
    {
        var pack = WritePack((_, _, _) => { });

        var run = ToolRun.Of("validate", pack);

        Assert.Equal(0, run.ExitCode);
        Assert.Empty(run.Errors);
    }

    /// <summary>
    /// Asks for the exact number of error lines, so a fault that sets off extra complaints fails
    /// just as a missed one does.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_problem_is_one_line_and_the_exit_status_is_not_zero(
        string name, Action<BookRecord, PackCatalogue, string> spoil, string expected, int lines)
    {
        var pack = WritePack(spoil);

        var run = ToolRun.Of("validate", pack);

        // Status and count share one assertion so that a failure shows the case name and the
        // tool's whole output.
        Assert.True(run.ExitCode == 1 && run.Errors.Count == lines, $"{name}: {run.Output}");
        Assert.Contains(run.Errors, e => e.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// The temp folder exists but is empty, so this covers a missing catalogue rather than a
    /// missing folder.
    /// </summary>
    [Fact]
    public void A_folder_without_a_catalogue_is_one_problem()
    {
        var run = ToolRun.Of("validate", _temp.Path);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("catalogue.json cannot be read", Assert.Single(run.Errors), StringComparison.Ordinal);
    }

    private string WritePack(Action<BookRecord, PackCatalogue, string> spoil) => WritePack(_temp.Combine("pack"), spoil);

    /// <summary>
    /// Writes a flat teal JPEG, replacing one of the same name. The wrong-shape case relies on that
    /// to swap the 64x64 card for a 40x64 one. The pictures folder must already exist.
    /// </summary>
    private static void Picture(string folder, string name, int width, int height)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(SKColors.Teal);
        using var data = bitmap.Encode(SKEncodedImageFormat.Jpeg, 80);
        File.WriteAllBytes(Path.Combine(folder, "pictures", name + ".jpg"), data.ToArray());
    }

    /// <summary>Writes a small valid pack (one picture book) into <paramref name="folder"/>, spoilt as asked.</summary>
    internal static string WritePack(string folder, Action<BookRecord, PackCatalogue, string> spoil)
    {
        // Both folders must exist before the pictures are drawn and before a spoiler such as Timed
        // writes into books.
        Directory.CreateDirectory(Path.Combine(folder, "pictures"));
        Directory.CreateDirectory(Path.Combine(folder, "books"));
        // Equal sides make each picture fit the Square shape that the cover and card are checked
        // against.
        foreach (var name in new[] { "cover", "card", "p1", "p2" })
        {
            Picture(folder, name, 64, 64);
        }

        // The book entry stays first: the case about the missing label clears the labels of
        // Entries[0].
        var catalogue = new PackCatalogue
        {
            Entries =
            [
                new PackEntry { Key = "book/xen", File = "books/xen.json", Kind = PackKinds.Book, Labels = [PackFormat.BooksLabel] },
                new PackEntry { Key = "x/cover", File = "pictures/cover.jpg", Kind = PackKinds.Sprite },
                new PackEntry { Key = "x/card", File = "pictures/card.jpg", Kind = PackKinds.Sprite },
                new PackEntry { Key = "x/p1", File = "pictures/p1.jpg", Kind = PackKinds.Sprite },
                new PackEntry { Key = "x/p2", File = "pictures/p2.jpg", Kind = PackKinds.Sprite },
            ],
        };
        // Page 0 is the cover and carries no marker; numbering starts on page 1 and ends on page
        // 2. The marker and numbering cases each break this by changing one or two pages. For
        // example, giving page 2 the number 5 leaves a gap after page 1.
        var book = new BookRecord
        {
            BookId = "x",
            LanguageId = "en",
            Title = "X",
            Cover = "x/cover",
            CardPicture = "x/card",
            Summary = new SummaryRecord { Description = "A test.", Preview = "x/cover" },
            Content = new ContentRecord
            {
                BookType = PackNames.BookTypes.Picture,
                Pages =
                [
                    PageRecord.PicturePage(0, PackNames.Toggles.None, "x/cover"),
                    PageRecord.PicturePage(1, PackNames.Toggles.Start, "x/p1"),
                    PageRecord.PicturePage(2, PackNames.Toggles.End, "x/p2"),
                ],
            },
        };

        // Runs after the pictures are written and before the JSON is, so one callback can damage
        // files and records alike. A spoiler that edited books/xen.json or the catalogue file
        // directly would be overwritten by the next two lines.
        spoil(book, catalogue, folder);
        File.WriteAllText(Path.Combine(folder, "books", "xen.json"), PackWriter.Serialize(book));
        File.WriteAllText(Path.Combine(folder, PackFormat.CatalogueFileName), PackWriter.Serialize(catalogue));
        return folder;
    }
}

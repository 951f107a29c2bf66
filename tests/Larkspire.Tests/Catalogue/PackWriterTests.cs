/*
 * Checks that PackWriter builds a content pack that PackReader can read back, and that it refuses
 * bad input before writing it out. Files and books are added first, and Save then checks the books
 * against the added files and writes the catalogue. Bad paths, repeated keys and incomplete pages
 * are refused when they are added, while references between entries are left to Save. The tests
 * share SampleBook and write to a temporary folder of their own.
 */
using Larkspire.ContentPack;

namespace Larkspire.Tests.Catalogue;

public sealed class PackWriterTests
{
    [Fact]
    public void A_written_pack_reads_back_with_its_books_labelled()
    {
        using var folder = new TemporaryFolder();
        var writer = new PackWriter(folder.Path);
        writer.AddFile("sam/cover", PackKinds.Sprite, "pictures/sam/cover.png", [1, 2, 3]);
        writer.AddFile("sam/page/1", PackKinds.Sprite, "pictures/sam/1.png", [4, 5, 6]);
        writer.AddFile("sam/audio/1", PackKinds.Audio, "audio/sam/1.ogg", [7]);
        writer.AddBook(SampleBook());
        writer.Save();

        var catalogue = PackReader.ReadCatalogue(folder.Path);

        Assert.Empty(catalogue.Problems);
        var book = Assert.Single(catalogue.Value!.Entries, e => e.Kind == PackKinds.Book);
        // The key joins the book and language ids with nothing between them: "book/" + "sam" +
        // "en".
        Assert.Equal("book/samen", book.Key);
        Assert.Equal(["books"], book.Labels);
        Assert.True(PackPaths.TryResolve(folder.Path, book.File, out var path, out _));
        var record = PackReader.ReadBook(File.ReadAllText(path));
        Assert.Empty(record.Problems);
        Assert.Equal("Sam Sat", record.Value!.Title);
        // The temporary catalogue must be gone once Save returns.
        Assert.False(File.Exists(folder.Combine("catalogue.json.tmp")));
    }

    [Fact]
    public void A_page_without_its_numbering_marker_is_refused()
    {
        using var folder = new TemporaryFolder();
        var writer = new PackWriter(folder.Path);
        var book = SampleBook();
        // Index 1 is the picture page. The exception must name the field, and Entries must stay
        // empty, so a refused book leaves nothing behind in the writer.
        book.Content.Pages[1].TogglePageNumber = null;

        var e = Assert.Throws<PackFormatException>(() => writer.AddBook(book));

        Assert.Contains("togglePageNumber", e.Message, StringComparison.Ordinal);
        Assert.Empty(writer.Entries);
    }

    [Fact]
    public void Saving_refuses_a_book_that_names_an_asset_missing_from_the_pack_or_of_the_wrong_kind()
    {
        using var folder = new TemporaryFolder();
        var writer = new PackWriter(folder.Path);
        writer.AddFile("sam/cover", PackKinds.Sprite, "pictures/sam/cover.png", [1]);
        // Two faults are set up at once: the picture's key exists but holds audio, and
        // "sam/audio/1" is never added. One exception must report both, so Save has to gather
        // problems instead of stopping at the first.
        writer.AddFile("sam/page/1", PackKinds.Audio, "audio/sam/oops.ogg", [2]);
        writer.AddBook(SampleBook());

        var e = Assert.Throws<PackFormatException>(writer.Save);

        Assert.Contains("content.pages[1].picture names \"sam/page/1\", which is not a sprite", e.Message, StringComparison.Ordinal);
        Assert.Contains("content.pages[1].audio names \"sam/audio/1\", which is not a audio", e.Message, StringComparison.Ordinal);
        Assert.False(File.Exists(folder.Combine(PackFormat.CatalogueFileName)));
    }

    /// <summary>
    /// The backslash path would not climb out of the pack, yet it is refused as well, so pack paths
    /// must use forward slashes.
    /// </summary>
    [Theory]
    [InlineData("../outside.png")]
    [InlineData("/outside.png")]
    [InlineData("pictures\\cover.png")]
    public void Files_outside_the_pack_are_refused(string file)
    {
        using var folder = new TemporaryFolder();
        var writer = new PackWriter(folder.Path);

        Assert.Throws<PackFormatException>(() => writer.AddFile("cover", PackKinds.Sprite, file, [1]));
    }

    [Fact]
    public void A_key_is_written_once()
    {
        using var folder = new TemporaryFolder();
        var writer = new PackWriter(folder.Path);
        writer.AddFile("cover", PackKinds.Sprite, "a.png", [1]);

        Assert.Throws<PackFormatException>(() => writer.AddFile("cover", PackKinds.Sprite, "b.png", [1]));
        // The key is checked before the bytes are written, so the refused file never reaches the
        // disk.
        Assert.False(File.Exists(folder.Combine("b.png")));
    }

    /// <summary>
    /// Names three assets: "sam/cover", "sam/page/1" and "sam/audio/1". AddBook accepts the book
    /// without them, but Save needs all three with the right kinds.
    /// </summary>
    internal static BookRecord SampleBook() => new()
    {
        BookId = "sam",
        LanguageId = "en",
        Title = "Sam Sat",
        Cover = "sam/cover",
        Tags = [new TagRecord { Type = PackNames.TagTypes.ReadingLevel, Tag = PackNames.ReadingLevelTag("LEVEL1"), CustomOrder = 1 }],
        Content = new ContentRecord
        {
            BookType = PackNames.BookTypes.Picture,
            Pages =
            [
                PageRecord.Plain(0, PackNames.Toggles.None),
                PageRecord.PicturePage(1, PackNames.Toggles.Start, "sam/page/1", "sam/audio/1"),
            ],
        },
    };
}

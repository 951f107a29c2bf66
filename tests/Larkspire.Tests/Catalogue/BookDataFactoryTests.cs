/*
 * Checks how BookDataFactory.Create turns a stored book record into the BookData model. The tests
 * share one JSON fixture, read through Load, so the page positions, tags and asset keys asserted
 * here must be kept in step with it.
 */
using Larkspire.Catalogue;
using Larkspire.ContentPack;

namespace Larkspire.Tests.Catalogue;

public sealed class BookDataFactoryTests
{
    /// <summary>
    /// The record is read anew on each call and change edits it before Create runs, so a test can
    /// vary a field without affecting the others.
    /// </summary>
    private static BookData Load(Action<BookRecord>? change = null)
    {
        var record = PackReader.ReadBook(File.ReadAllText(RepositoryRoot.Fixture("book-with-chapters.json"))).Value!;
        change?.Invoke(record);
        return BookDataFactory.Create(record);
    }

    [Fact]
    public void A_chapter_begins_on_the_very_page_record_of_its_book()
    {
        var book = Load();

        var contents = Assert.IsType<ContentPageData>(book.content.pages[1]);
        Assert.Equal(["The wind", "The tree"], contents.ChapterPages.Select(c => c.ChapterTitle));
        Assert.Equal([0, 1], contents.ChapterPages.Select(c => c.ChapterIndex));
        // Page lookup goes by reference, so a chapter that held an equal copy of its page would
        // get -1 from GetPageIndex.
        Assert.Same(book.content.pages[2], contents.ChapterPages[0].PageData);
        Assert.Equal(4, book.content.GetPageIndex(contents.ChapterPages[1].PageData));
    }

    [Fact]
    public void The_record_becomes_the_books_fields()
    {
        var book = Load();

        Assert.Equal(("kite", "en", "kiteen", "The Lost Kite"), (book.BookID, book.LanguageID, book.Id, book.title));
        Assert.Equal(BookThumbnailType.Portrait, book.Thumbnail);
        Assert.True(book.New && book.HasAudioBook);
        Assert.Equal("kite/cover", book.thumbnail.AssetKey);
        Assert.Equal("kite/preview", book.summary.previewImage.AssetKey);
        Assert.Equal([BookInfoType.Phonics, BookInfoType.Common_Exception_Words], book.summary.info.Select(i => i.bookInfoType));
        Assert.Equal(4, book.FilterTagCollection.FindFilterTag("LEVEL3")!.CustomOrder);
        Assert.Equal(BookTagType.SUBLEVEL, book.FilterTagCollection.FindFilterTag("B")!.TagType);
        Assert.Equal(TagConstants.TYPE_NOVEL, book.content.bookType);
        Assert.Equal(
            [typeof(PicturePageData), typeof(ContentPageData), typeof(BasePageData), typeof(BasePageData), typeof(BasePageData), typeof(PicturePageData)],
            book.content.pages.Select(p => p.GetType()));
        Assert.Equal("kite/pages/5", ((PicturePageData)book.content.pages[5]).backgroundImage.AssetKey);
        // The two pairs agree: index 5 lies three pages after index 2, and number 4 lies three
        // after number 1.
        Assert.Equal((2, 1, 5, 4), (book.content.GetStartingIndex(), book.content.GetStartingNumber(), book.content.GetEndPageIndex(), book.content.GetEndPageNumber()));
    }

    [Fact]
    public void A_page_without_a_clip_has_none_and_one_without_a_marker_starts_the_numbering()
    {
        var book = Load(r =>
        {
            // The missing marker becomes START_PAGE_NUMBERING, which moves the first start from
            // index 2 to index 0. The empty clip key becomes a null pageAudio, while page 2 keeps
            // its clip.
            r.Content.Pages[0].TogglePageNumber = null;
            r.Content.Pages[3].Audio = "";
        });

        Assert.Null(book.content.pages[0].pageAudio);
        Assert.Null(book.content.pages[3].pageAudio);
        Assert.Equal("kite/audio/2", book.content.pages[2].pageAudio!.AssetKey);
        Assert.Equal(TogglePageNumberTypes.START_PAGE_NUMBERING, book.content.pages[0].TogglePageNumber);
        Assert.Equal(0, book.content.GetStartingIndex());
    }
}

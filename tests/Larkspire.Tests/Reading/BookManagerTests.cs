/*
 * Checks that BookManager.UnloadCurrentBook clears the current book and brings the loader's live
 * handle count back to its earlier level, with no book set, with a book whose pictures were never
 * loaded and with a book holding one picture.
 */
using Larkspire.Engine.Core;
using Larkspire.Reading;

namespace Larkspire.Tests.Reading;

public sealed class BookManagerTests
{
    [Fact]
    public void Unloading_with_no_current_book_changes_nothing()
    {
        using var bed = new ReadingTestBed(ReadingBooks.Pictures("idle", 3));
        var handles = bed.Loader.LiveHandleCount;

        BookManager.Instance!.UnloadCurrentBook();

        Assert.Null(BookManager.Instance._currentbook);
        Assert.Equal(handles, bed.Loader.LiveHandleCount);
    }

    [Fact]
    public void A_book_whose_pictures_were_never_shown_unloads_quietly()
    {
        using var bed = new ReadingTestBed(ReadingBooks.Pictures("unseen", 4));
        BookManager.Instance!._currentbook = bed.Book("unseen");

        BookManager.Instance.UnloadCurrentBook();

        Assert.Null(BookManager.Instance._currentbook);
        Assert.DoesNotContain(bed.World.Logger.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Unloading_gives_back_the_pictures_the_book_still_holds()
    {
        using var bed = new ReadingTestBed(ReadingBooks.Pictures("held", 4));
        var book = bed.Book("held");
        BookManager.Instance!._currentbook = book;
        // The level is taken before the preload, so the handle taken for page 2 has to be gone
        // again for the counts to match. Settle runs in between so that the load is done before
        // the unload.
        var handles = bed.Loader.LiveHandleCount;
        _ = ((Larkspire.Catalogue.PicturePageData)book.content.pages[2]).PreLoadImage(null);
        bed.Settle();

        BookManager.Instance.UnloadCurrentBook();

        Assert.Equal(handles, bed.Loader.LiveHandleCount);
    }
}

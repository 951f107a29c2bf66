using Larkspire.Catalogue;

namespace Larkspire.Tests.Profiles;

public static class TestBooks
{
    /// <summary>A book of plain pages; <paramref name="endPage"/> is the position marked as the end of numbering, if any.</summary>
    public static BookData Make(int pages, int? endPage = null, string bookId = "sam-sat", string languageId = "en")
    {
        var book = new BookData { BookID = bookId, LanguageID = languageId };
        for (var i = 0; i < pages; i++)
        {
            book.content.pages.Add(new BasePageData
            {
                PageNumber = i,
                TogglePageNumber = i == endPage ? TogglePageNumberTypes.END_PAGE_NUMBERING : TogglePageNumberTypes.NULL,
            });
        }

        return book;
    }
}

namespace Larkspire.Catalogue;

/// <summary>A book's pages in reading order; index 0 is the cover. Every scan starts at 0 and stops at the first hit.</summary>
public sealed class BookContentData
{
    /// <summary>One of the three <see cref="TagConstants"/> book types; selects the page views and the layout.</summary>
    public string bookType = "";

    public List<BasePageData> pages = [];

    /// <summary>Key of the book's read-along timings, or null for a book whose words do not light up.</summary>
    public string? readAlongKey;

    public int NumberOfPages => pages.Count;

    public bool HasContentPage() => GetContentsPageIndexOrNone() >= 0;

    public bool IsValidPage(int pageNumber) => pageNumber < NumberOfPages;

    public int GetPageIndex(BasePageData pageData)
    {
        for (var i = 0; i < pages.Count; i++)
        {
            if (ReferenceEquals(pages[i], pageData))
            {
                return i;
            }
        }

        return -1;
    }

    public int GetStartingIndex() => IndexOfToggle(TogglePageNumberTypes.START_PAGE_NUMBERING);

    public int GetStartingNumber()
    {
        var index = GetStartingIndex();
        return index < 0 ? 1 : pages[index].PageNumber;
    }

    public int GetEndPageIndex()
    {
        var index = IndexOfToggle(TogglePageNumberTypes.END_PAGE_NUMBERING);
        return index < 0 ? NumberOfPages - 1 : index;
    }

    public int GetEndPageNumber()
    {
        var index = IndexOfToggle(TogglePageNumberTypes.END_PAGE_NUMBERING);
        return index < 0 ? NumberOfPages : pages[index].PageNumber;
    }

    public int GetContentsPageIndex() => Math.Max(GetContentsPageIndexOrNone(), 0);

    private int GetContentsPageIndexOrNone()
    {
        for (var i = 0; i < pages.Count; i++)
        {
            if (pages[i].GetType() == typeof(ContentPageData))
            {
                return i;
            }
        }

        return -1;
    }

    private int IndexOfToggle(TogglePageNumberTypes toggle)
    {
        for (var i = 0; i < pages.Count; i++)
        {
            if (pages[i].TogglePageNumber == toggle)
            {
                return i;
            }
        }

        return -1;
    }
}

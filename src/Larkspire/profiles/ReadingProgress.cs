using Larkspire.Catalogue;

namespace Larkspire.Profiles;

/// <summary>
/// The active child's reading progress: which pages of each book were seen in a view of two or more
/// pages, and where each book resumes. Changes stay in the child's record until the child is saved.
/// </summary>
public sealed class ReadingProgress(ProfileManager manager)
{
    /// <summary>The active child's per-page flags by book key; with no active child, a new empty map each time.</summary>
    public Dictionary<string, List<bool>> ChildProgress => manager.ActiveChild?.BookReadProgressIndices ?? [];

    /// <summary>The active child's resume positions by book key; with no active child, a new empty map each time.</summary>
    public Dictionary<string, int> ChildLastPageViewed => manager.ActiveChild?.BookLastPageReadIndex ?? [];

    /// <summary>Registers a book the child opens; a book opened before keeps its flags and its resume position.</summary>
    public void StartBookReading(BookData data)
    {
        if (manager.ActiveChild is not { } child)
        {
            return;
        }

        if (!child.BookReadProgressIndices.TryGetValue(data.Id, out var flags) || flags is null)
        {
            child.BookReadProgressIndices[data.Id] = [.. new bool[PageCount(data)]];
        }

        child.BookLastPageReadIndex.TryAdd(data.Id, 0);
    }

    /// <summary>
    /// Records a displayed spread. In a view of two or more pages the visible pages are flagged and the book
    /// resumes after them; in a one-page view it resumes at the visible page.
    /// </summary>
    public void UpdateReadProgress(BookData data, int currentPage, int numberOfVisiblePages)
    {
        if (manager.ActiveChild is not { } child)
        {
            return;
        }

        var count = PageCount(data);
        var resumeAt = currentPage;
        if (numberOfVisiblePages >= 2)
        {
            // A book that gained pages since it was first opened keeps its shorter list of flags.
            if (child.BookReadProgressIndices.TryGetValue(data.Id, out var flags) && flags is not null)
            {
                for (var page = Math.Max(currentPage, 0); page < currentPage + numberOfVisiblePages && page < count && page < flags.Count; page++)
                {
                    flags[page] = true;
                }
            }

            resumeAt = Math.Min(currentPage + numberOfVisiblePages, count - 1);
        }

        child.BookLastPageReadIndex[data.Id] = resumeAt;
    }

    /// <summary>How far the child has read the book, from 0 to 1, measured by the resume position against the end page.</summary>
    public float GetReadProgress(BookData data)
    {
        var index = GetBookProgressIndex(data);
        var end = data.content.GetEndPageIndex();
        return index < end ? Math.Max(0f, (float)index / end) : 1f;
    }

    /// <summary>The page position from which the book resumes; 0 for a book the child never opened.</summary>
    public int GetBookProgressIndex(BookData data) =>
        ChildLastPageViewed.TryGetValue(data.Id, out var index) ? index : 0;

    private static int PageCount(BookData data) => data.content.NumberOfPages;
}

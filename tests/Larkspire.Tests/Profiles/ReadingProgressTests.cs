/*
 * Checks how opening and turning pages is recorded for the active child, and how a progress
 * fraction is worked out from it. StartBookReading registers a book with one flag per page,
 * UpdateReadProgress sets flags and the resume position, and the Get methods read them back. Both
 * records live in maps on the child, keyed by the book's Id, so a child has to be made active
 * first; the tests look into those maps directly as well as through the manager.
 */
using Larkspire.Profiles;

namespace Larkspire.Tests.Profiles;

public sealed class ReadingProgressTests : ProfileManagerTestBed
{
    private ReadingProgress Progress => Manager.ReadingProgress;

    /// <summary>
    /// The first opening stores ten false flags and position 0. The update at page 4 with two pages
    /// visible flags 4 and 5 and resumes at 4 + 2 = 6; the second opening must not reset either.
    /// </summary>
    [Fact]
    public void OpeningABookTheFirstTimeRegistersItAndOpeningItAgainChangesNothing()
    {
        var child = NewChild("a");
        Manager.SetActiveChild(child);
        var book = TestBooks.Make(10);

        Progress.StartBookReading(book);

        Assert.Equal(new bool[10], child.BookReadProgressIndices[book.Id]);
        Assert.Equal(0, child.BookLastPageReadIndex[book.Id]);

        Progress.UpdateReadProgress(book, 4, 2);
        Progress.StartBookReading(book);

        Assert.Equal([false, false, false, false, true, true, false, false, false, false], child.BookReadProgressIndices[book.Id]);
        Assert.Equal(6, Progress.GetBookProgressIndex(book));
    }

    /// <summary>
    /// With two pages visible the book resumes after the spread, but no later than its last page: 4
    /// + 2 gives 6, while 8 + 2 = 10 is held to 9 in a ten-page book. A spread starting on page 9
    /// flags that page alone, as there is no page 10. With one page or none visible, no flag is set
    /// and the position is the current page itself.
    /// </summary>
    [Theory]
    [InlineData(4, 2, new[] { 4, 5 }, 6)]
    [InlineData(8, 2, new[] { 8, 9 }, 9)]
    [InlineData(9, 2, new[] { 9 }, 9)]
    [InlineData(0, 2, new[] { 0, 1 }, 2)]
    [InlineData(4, 1, new int[0], 4)]
    [InlineData(4, 0, new int[0], 4)]
    public void ASpreadFlagsItsPagesOnlyInATwoPageViewAndSetsWhereTheBookResumes(int currentPage, int visiblePages, int[] flagged, int resumesAt)
    {
        var child = NewChild("a");
        Manager.SetActiveChild(child);
        var book = TestBooks.Make(10);
        Progress.StartBookReading(book);

        Progress.UpdateReadProgress(book, currentPage, visiblePages);

        // Turns the list of flagged pages into the full row of ten flags the child should hold.
        Assert.Equal(Enumerable.Range(0, 10).Select(flagged.Contains), child.BookReadProgressIndices[book.Id]);
        Assert.Equal(resumesAt, child.BookLastPageReadIndex[book.Id]);
    }

    /// <summary>
    /// The ten-page book has the same Id as the four-page one registered before, so its flags stay
    /// four long: page 3 is flagged and page 4 has no place. The position follows the book passed
    /// in, 3 + 2 = 5. The book never opened gets no flags but still a position, 4 + 2 = 6.
    /// </summary>
    [Fact]
    public void FlagsAreSetOnlyForARegisteredBookAndWithinItsStoredListButTheResumePositionIsAlwaysKept()
    {
        var child = NewChild("a");
        Manager.SetActiveChild(child);
        Progress.StartBookReading(TestBooks.Make(4));
        var grown = TestBooks.Make(10);
        var unopened = TestBooks.Make(10, bookId: "big-hill");

        Progress.UpdateReadProgress(grown, 3, 2);
        Progress.UpdateReadProgress(unopened, 4, 2);

        Assert.Equal([false, false, false, true], child.BookReadProgressIndices[grown.Id]);
        Assert.Equal(5, child.BookLastPageReadIndex[grown.Id]);
        Assert.False(child.BookReadProgressIndices.ContainsKey(unopened.Id));
        Assert.Equal(6, child.BookLastPageReadIndex[unopened.Id]);
    }

    /// <summary>
    /// The fraction is the position divided by the end page, or by the last index when no end page
    /// is marked: 3 / 6 = 0.5, but 3 / 9 without one. It is held between 0 and 1, so 8 against 6
    /// gives 1 and -4 gives 0. When the end is at 0, or the book has one page or none, the result
    /// is 1, which avoids dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(10, null, null, 0f)]
    [InlineData(10, null, 3, 3f / 9)]
    [InlineData(10, 6, 3, 0.5f)]
    [InlineData(10, 6, 6, 1f)]
    [InlineData(10, 6, 8, 1f)]
    [InlineData(10, null, 9, 1f)]
    [InlineData(10, 0, null, 1f)]
    [InlineData(1, null, null, 1f)]
    [InlineData(0, null, null, 1f)]
    [InlineData(10, null, -4, 0f)]
    public void ProgressIsTheResumePositionAgainstTheEndPage(int pages, int? endPage, int? resumesAt, float expected)
    {
        var child = NewChild("a");
        Manager.SetActiveChild(child);
        var book = TestBooks.Make(pages, endPage);
        // With null no entry is stored, and the position then counts as 0.
        if (resumesAt is { } index)
        {
            child.BookLastPageReadIndex[book.Id] = index;
        }

        Assert.Equal(expected, Progress.GetReadProgress(book));
    }

    /// <summary>
    /// The book ID is the same for both; the language is part of the key, as "sam-saten" in the
    /// saved file shows. The Welsh edition was never opened and reports 0.
    /// </summary>
    [Fact]
    public void TwoEditionsOfABookHaveTheirOwnProgress()
    {
        Manager.SetActiveChild(NewChild("a"));
        var english = TestBooks.Make(10, languageId: "en");
        var welsh = TestBooks.Make(10, languageId: "cy");

        Progress.StartBookReading(english);
        Progress.UpdateReadProgress(english, 4, 2);

        Assert.Equal(6, Progress.GetBookProgressIndex(english));
        Assert.Equal(0, Progress.GetBookProgressIndex(welsh));
    }

    /// <summary>
    /// With no active child the maps are new ones at each call, so the entries written here go into
    /// objects that are then dropped. Callers can therefore use them without a null check, but
    /// nothing is kept.
    /// </summary>
    [Fact]
    public void WithoutAnActiveChildNothingIsRecordedAndTheMapsAreFreshEachTime()
    {
        var book = TestBooks.Make(10);

        Progress.StartBookReading(book);
        Progress.UpdateReadProgress(book, 4, 2);
        Progress.ChildLastPageViewed[book.Id] = 7;
        Progress.ChildProgress[book.Id] = [true];

        Assert.Empty(Progress.ChildLastPageViewed);
        Assert.Empty(Progress.ChildProgress);
        Assert.Equal(0, Progress.GetBookProgressIndex(book));
    }

    [Fact]
    public void ProgressReachesTheFileWhenTheChildIsSaved()
    {
        var child = NewChild("a");
        Manager.SetActiveChild(child);
        var book = TestBooks.Make(4);
        Progress.StartBookReading(book);
        Progress.UpdateReadProgress(book, 0, 2);

        // Passing null saves the active child.
        Assert.True(Manager.SaveChild(null));

        // The text ends with two closing braces, one for the map and one for the child, so it also
        // fixes these two properties as neighbours, in this order, at the end of the file.
        Assert.Contains("\"BookReadProgressIndices\":{\"sam-saten\":[true,true,false,false]},\"BookLastPageReadIndex\":{\"sam-saten\":2}}", File.ReadAllText(ChildFile("a")), StringComparison.Ordinal);
    }
}

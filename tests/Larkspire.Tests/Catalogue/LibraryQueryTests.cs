/*
 * Checks how BookDataManager filters and orders the books of a repository for a BookDataSearch.
 * The tests share one fixed catalogue; Query wraps it in a ready ListBookRepository, and the
 * table-driven tests compare the returned book ids with an expected list, order included. The
 * remaining tests cover what a query must leave unchanged, what happens before the repository is
 * ready, and the values a new search starts with.
 */
using Larkspire.Catalogue;
using static Larkspire.Tests.Catalogue.Books;

namespace Larkspire.Tests.Catalogue;

public sealed class LibraryQueryTests
{
    // In repository order. The level 2 books with custom order 2 show the tie-breaks: "l2new" is new,
    // "l2b" comes before "l2c" in the repository.
    private static readonly BookData[] Catalogue =
    [
        Make("l2b", Level(2, 2)),
        Make("l1a", Level(1, 5), Type(TagConstants.TYPE_PICTURE)),
        Make("l2a", Level(2, 1)),
        Make("l2new", isNew: true, Level(2, 2)),
        Make("l2c", Level(2, 2)),
        Make("l3a", Level(3, 0), Sub("A")),
        Make("subA", Sub("A", 9)),
        Make("l23", Level(2, 3), Level(3, 4)),
        Make("l6", Level(6, 1)),
        Make("neg", Level(2, -5)),
    ];

    /// <summary>
    /// With Level(2) and Level(3), "l23" sums 3 + 4 = 7 and comes last, while "l3a" has 0 and
    /// follows "neg" at -5. With Level(2) and Sub("A"), the 9 on the sub-level of "subA" is not
    /// counted, so that book sums to 0 and stands before "l2a" at 1. Without a level in the filter,
    /// "l23" is listed once, under its lower level, and "l2new" gets no preference over "l2b".
    /// </summary>
    public static TheoryData<string, FilterTag[]?, string[]> TagSearches => new()
    {
        {
            "no tags: level by level, the book without a level first, custom order within a level, no new tie-break",
            null, ["subA", "l1a", "neg", "l2a", "l2b", "l2new", "l2c", "l23", "l3a", "l6"]
        },
        { "an empty tag list is no tag list", [], ["subA", "l1a", "neg", "l2a", "l2b", "l2new", "l2c", "l23", "l3a", "l6"] },
        { "one level: its books by custom order, new first on a tie, then repository order", [Level(2)], ["neg", "l2a", "l2new", "l2b", "l2c", "l23"] },
        {
            "a level or a sub-level: a book matching only another type sums to 0",
            [Level(2), Sub("A")], ["neg", "l3a", "subA", "l2a", "l2new", "l2b", "l2c", "l23"]
        },
        { "only sub-levels: filtered by them, ordered level by level", [Sub("A")], ["subA", "l3a"] },
        { "only a type tag: ordered level by level", [Type(TagConstants.TYPE_PICTURE)], ["l1a"] },
        { "two levels: a book with both sums their orders", [Level(2), Level(3)], ["neg", "l3a", "l2a", "l2new", "l2b", "l2c", "l23"] },
        { "tag texts compare case-sensitively", [new FilterTag(BookTagType.READINGLEVEL, "readinglevel_level2")], [] },
        { "a tag's type must match too", [new FilterTag(BookTagType.SUBLEVEL, "READINGLEVEL_LEVEL2")], [] },
        { "a level no book has", [Level(5)], [] },
    };

    /// <summary>
    /// The lists hold ids made of book id and language, such as "l2aen", so the bare "l2a" and the
    /// unknown id match nothing. Results keep the library's order, not that of the favourites:
    /// "l6en" is listed first, yet "l1a" comes out first. A favourite that is also hidden is
    /// dropped when hiding is on.
    /// </summary>
    public static TheoryData<string, bool, bool, string[], string[], string[]> ViewSearches => new()
    {
        { "favourites only", true, true, ["l6en", "l1aen", "unknownen", "l2a"], [], ["l1a", "l6"] },
        { "favourites only without favourites", true, true, [], [], [] },
        { "favourites only, every favourite hidden and hiding on", true, false, ["l6en", "l1aen"], ["l1aen", "l6en"], [] },
        { "hidden books shown when hiding is off", false, true, [], ["l2aen", "subAen"], ["subA", "l1a", "neg", "l2a", "l2b", "l2new", "l2c", "l23", "l3a", "l6"] },
        { "hidden books dropped when hiding is on", false, false, [], ["l2aen", "subAen"], ["l1a", "neg", "l2b", "l2new", "l2c", "l23", "l3a", "l6"] },
    };

    [Theory]
    [MemberData(nameof(TagSearches))]
    public void Tag_searches_filter_and_order_as_the_library_shows_them(string what, FilterTag[]? tags, string[] expected)
    {
        // The third argument shows hidden content, so the tags alone decide what is left out.
        var search = new BookDataSearch(false, false, true, null);
        search.FilterTagCollection.FilterTags = tags is null ? null : [.. tags];

        var books = Query().LoadDisplayBooks(search, [], []);

        Assert.True(expected.SequenceEqual(books.Select(b => b.BookID)), $"{what}: got {string.Join(", ", books.Select(b => b.BookID))}");
    }

    [Theory]
    [MemberData(nameof(ViewSearches))]
    public void Favourites_and_hidden_books_filter_by_id(
        string what, bool favourited, bool showDisabled, string[] favouriteBooks, string[] hiddenBooks, string[] expected)
    {
        var search = new BookDataSearch(favourited, false, showDisabled, null);

        var books = Query().LoadDisplayBooks(search, favouriteBooks, hiddenBooks);

        Assert.True(expected.SequenceEqual(books.Select(b => b.BookID)), $"{what}: got {string.Join(", ", books.Select(b => b.BookID))}");
    }

    [Fact]
    public void Every_call_returns_a_fresh_list_and_leaves_the_repository_as_it_was()
    {
        var repository = new ListBookRepository(Catalogue);
        repository.Init();
        var query = new BookDataManager(repository);
        var search = new BookDataSearch(false, false, true, null);
        // GetAllBooks hands out the repository's own list, so a copy is needed to notice a query
        // that sorts or empties it.
        var before = repository.GetAllBooks().ToList();

        var first = query.LoadDisplayBooks(search, [], []);
        var second = query.LoadDisplayBooks(search, [], []);
        // If both calls shared one list, clearing the first result would empty the second too, and
        // the count below would be 0.
        first.Clear();

        Assert.NotSame(first, second);
        Assert.NotSame(repository.GetAllBooks(), second);
        Assert.Equal(before, repository.GetAllBooks());
        Assert.Equal(Catalogue.Length, second.Count);
        Assert.All(second, book => Assert.Contains(book, before));
    }

    [Fact]
    public void The_tab_tag_list_is_read_never_changed()
    {
        // Level 3 stands before level 2, so a query that sorted this list in place would show up
        // as a swapped order.
        var tabTags = new List<FilterTag> { Level(3), Level(2) };
        var search = new BookDataSearch(false, false, true, null);
        search.FilterTagCollection.FilterTags = tabTags;

        Query().LoadDisplayBooks(search, [], []);

        Assert.Equal(["READINGLEVEL_LEVEL3", "READINGLEVEL_LEVEL2"], tabTags.Select(t => t.Tag));
    }

    [Fact]
    public void A_repository_that_is_not_ready_ends_the_query()
    {
        // Init is not called, so GetAllBooks throws, and the query must pass that exception on
        // rather than return an empty list.
        var query = new BookDataManager(new ListBookRepository(Catalogue));

        var e = Assert.Throws<InvalidOperationException>(() => query.LoadDisplayBooks(new BookDataSearch(false, false, true, null), [], []));

        Assert.Equal("Repository not initialised", e.Message);
    }

    [Fact]
    public void A_new_search_shows_level_two_and_has_an_empty_tag_list()
    {
        var search = new BookDataSearch(true, true, false, null);

        Assert.Equal(ReadingLevel.LEVEL2, search.ReadingLevelDisplay);
        // The list starts empty, not null; the favourites tests above rely on this default to
        // search without a tag filter.
        Assert.Empty(search.FilterTagCollection.FilterTags!);
        Assert.True(search.Favourited && search.Progress && !search.ShowDisabledContent);
    }

    /// <summary>
    /// Calls share the BookData objects but not the repository or its list. Init must run before
    /// the first query, as GetAllBooks throws until the state is Ready.
    /// </summary>
    private static BookDataManager Query()
    {
        var repository = new ListBookRepository(Catalogue);
        repository.Init();
        return new BookDataManager(repository);
    }
}

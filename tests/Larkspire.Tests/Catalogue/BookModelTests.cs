/*
 * Pins down the lookup rules of the book model: where page numbering starts and ends, how pages
 * and the contents page are found, how filter tags match, and how a book's Id is formed. The
 * records are built in memory with the Books helpers, so no pack or repository is involved.
 * Several cases deliberately hold look-alike or out-of-order items, so that a lookup by the wrong
 * criterion gives a visibly different answer.
 */
using Larkspire.Catalogue;
using static Larkspire.Catalogue.TogglePageNumberTypes;
using static Larkspire.Tests.Catalogue.Books;

namespace Larkspire.Tests.Catalogue;

public sealed class BookModelTests
{
    /// <summary>
    /// The four numbers are start index, start number, end index and end number. Without a start
    /// marker the start falls back to -1 and 1. Without an end marker the end falls back to the
    /// last index and the page count: "only a start" has four pages and gives 3 and 4, not the 13
    /// printed on its last page. With no pages that becomes -1 and 0.
    /// </summary>
    public static TheoryData<string, TogglePageNumberTypes[], int, int, int, int> NumberingScans => new()
    {
        { "no markers", [NULL, NULL, NULL, NULL], -1, 1, 3, 4 },
        { "a start and an end", [NULL, START_PAGE_NUMBERING, NULL, END_PAGE_NUMBERING, NULL], 1, 11, 3, 13 },
        { "only a start", [NULL, NULL, START_PAGE_NUMBERING, NULL], 2, 12, 3, 4 },
        { "only an end", [NULL, END_PAGE_NUMBERING, NULL], -1, 1, 1, 11 },
        { "the first of two starts and of two ends wins", [START_PAGE_NUMBERING, START_PAGE_NUMBERING, END_PAGE_NUMBERING, END_PAGE_NUMBERING], 0, 10, 2, 12 },
        { "a marker left at its zero value is a start", [NULL, default, NULL], 1, 11, 2, 3 },
        { "no pages", [], -1, 1, -1, 0 },
    };

    [Theory]
    [MemberData(nameof(NumberingScans))]
    public void Numbering_scans_find_the_first_marker_or_fall_back(
        string what, TogglePageNumberTypes[] toggles, int startIndex, int startNumber, int endIndex, int endNumber)
    {
        // Printed numbers are 10 + index, so a fallback number can be told apart from a page's own number.
        var content = Pages([.. toggles.Select((t, i) => Page(t, 10 + i))]);

        Assert.True(
            (startIndex, startNumber, endIndex, endNumber)
            == (content.GetStartingIndex(), content.GetStartingNumber(), content.GetEndPageIndex(), content.GetEndPageNumber()),
            $"{what}: {content.GetStartingIndex()}, {content.GetStartingNumber()}, {content.GetEndPageIndex()}, {content.GetEndPageNumber()}");
    }

    [Fact]
    public void A_new_page_record_is_a_start_marker()
    {
        // An unset marker counts as a start, so a page that should carry no marker has to be given
        // NULL explicitly.
        Assert.Equal(START_PAGE_NUMBERING, new BasePageData().TogglePageNumber);
        Assert.Equal(0, Pages(new BasePageData(), new BasePageData()).GetStartingIndex());
    }

    [Fact]
    public void The_contents_page_is_found_by_its_kind_and_is_the_cover_when_missing()
    {
        // The fallback 0 is also a real page index, so HasContentPage is needed to tell a missing
        // contents page from one at the front. Of two contents pages the first is taken.
        var without = Pages(new PicturePageData(), new BasePageData());
        var with = Pages(new PicturePageData(), new BasePageData(), new ContentPageData(), new ContentPageData());

        Assert.False(without.HasContentPage());
        Assert.Equal(0, without.GetContentsPageIndex());
        Assert.True(with.HasContentPage());
        Assert.Equal(2, with.GetContentsPageIndex());
    }

    [Fact]
    public void A_page_is_found_by_identity_only()
    {
        // The twin has the same marker and number, so a comparison by value would find it in the
        // wrong book.
        var page = Page(NULL, 3);
        var twin = Page(NULL, 3);
        var book = Pages(Page(NULL, 1), page);
        var other = Pages(twin);

        Assert.Equal(1, book.GetPageIndex(page));
        Assert.Equal(-1, book.GetPageIndex(twin));
        Assert.Equal(0, other.GetPageIndex(twin));
        Assert.Equal(-1, other.GetPageIndex(page));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void Valid_pages_are_those_below_the_page_count(int index, bool valid)
    {
        Assert.Equal(valid, Pages(Page(NULL, 0), Page(NULL, 1), Page(NULL, 2)).IsValidPage(index));
    }

    /// <summary>
    /// A short value matches the tag that carries it behind its type's prefix: LEVEL1 finds
    /// READINGLEVEL_LEVEL1 and A finds SUBLEVEL_A. Case counts, so level1 finds nothing.
    /// </summary>
    [Theory]
    [InlineData("LEVEL1", true)]
    [InlineData("READINGLEVEL_LEVEL1", true)]
    [InlineData("LEVEL2", false)]
    [InlineData("A", true)]
    [InlineData("SUBLEVEL_A", true)]
    [InlineData("NOVEL", true)]
    [InlineData("TYPE_NOVEL", true)]
    [InlineData("PICTURE", false)]
    [InlineData("level1", false)]
    [InlineData("", false)]
    public void Contains_matches_short_values_by_type_and_full_tags_by_text(string tag, bool expected)
    {
        var tags = new FilterTagCollection([Type(TagConstants.TYPE_NOVEL), Level(1), Sub("A")]);

        Assert.Equal(expected, tags.Contains(tag));
    }

    [Fact]
    public void A_short_value_needs_a_tag_of_its_own_type()
    {
        // Each collection lacks one type, so a short value of that type must give false and leave
        // lookups of the other type working.
        var withoutLevel = new FilterTagCollection([Sub("A"), Type(TagConstants.TYPE_NOVEL)]);
        var withoutSubLevel = new FilterTagCollection([Level(1), Type(TagConstants.TYPE_NOVEL)]);

        Assert.False(withoutLevel.Contains("LEVEL1"));
        Assert.True(withoutLevel.Contains("A"));
        Assert.False(withoutSubLevel.Contains("A"));
        Assert.True(withoutSubLevel.Contains("LEVEL1"));
    }

    [Fact]
    public void Finders_return_the_collections_own_tags_in_list_order()
    {
        // Level 3 is listed before level 2 and has the higher custom order, so finding it first
        // shows that position in the list decides, not level or order.
        var level3 = Level(3, 7);
        var level2 = Level(2, 4);
        var sub = Sub("C");
        var tags = new FilterTagCollection([level3, sub, level2]);

        Assert.Same(level3, tags.FindFilterTag(BookTagType.READINGLEVEL));
        Assert.Same(level2, tags.FindFilterTag("LEVEL2"));
        Assert.Null(tags.FindFilterTag(BookTagType.TYPE));
        Assert.Null(tags.FindFilterTag("LEVEL4"));
        Assert.Equal([level3, level2], tags.FindFilterTags(BookTagType.READINGLEVEL));
        Assert.NotSame(tags.FilterTags, tags.FindFilterTags(BookTagType.READINGLEVEL));
    }

    [Fact]
    public void CompareTags_lists_own_matches_in_the_order_asked_skipping_misses_and_repeating_doubles()
    {
        var level3 = Level(3, 7);
        var level2 = Level(2, 4);
        var tags = new FilterTagCollection([level3, Sub("C"), level2]);

        // Traced in turn: level 2 matches, level 5 is a miss, C matches in spite of its order of
        // 99, and level 2 matches again. The last tag has the text of level 3 but the wrong type,
        // so it is skipped. That leaves three results, which are the collection's own tags and not
        // the ones asked with.
        var found = tags.CompareTags([Level(2), Level(5), Sub("C", 99), Level(2), new FilterTag(BookTagType.SUBLEVEL, "READINGLEVEL_LEVEL3")]);

        Assert.Equal(3, found.Count);
        Assert.Same(level2, found[0]);
        Assert.Same(tags.FilterTags![1], found[1]);
        Assert.Equal(-1, found[1].CustomOrder);
        Assert.Same(level2, found[2]);
    }

    [Fact]
    public void A_tag_collection_copies_the_array_it_is_made_from()
    {
        var array = new[] { Level(1), Sub("A") };
        var tags = new FilterTagCollection(array);
        // Replacing a slot in the caller's array must not reach the collection. The tag objects
        // themselves are shared, as the finder tests show with Assert.Same.
        array[0] = Level(6);

        Assert.Equal("READINGLEVEL_LEVEL1", tags.FilterTags![0].Tag);
        // Both constructors leave the order at -1 when none is given, so -1 stands for unset.
        Assert.Equal(-1, new FilterTag().CustomOrder);
        Assert.Equal(-1, new FilterTag(BookTagType.SUBLEVEL, "SUBLEVEL_A").CustomOrder);
    }

    [Fact]
    public void Two_editions_of_one_book_have_different_ids()
    {
        var english = new BookData { BookID = "kite", LanguageID = "en" };
        var french = new BookData { BookID = "kite", LanguageID = "fr" };

        Assert.Equal("kiteen", english.Id);
        Assert.Equal("kitefr", french.Id);
        Assert.NotEqual(english.Id, french.Id);
    }

    [Fact]
    public void The_id_follows_a_changed_identifier()
    {
        var book = new BookData { BookID = "kite", LanguageID = "en" };
        // Reading Id before the change means that a value kept from the first read would show up
        // as a stale "kiteen".
        _ = book.Id;

        book.LanguageID = "xh";

        Assert.Equal("kitexh", book.Id);
    }

    [Fact]
    public void Page_kinds_are_named_for_their_views()
    {
        Assert.Equal(
            [PageTypeNames.BasePage, PageTypeNames.PicturePage, PageTypeNames.ContentsPage],
            new BasePageData[] { new(), new PicturePageData(), new ContentPageData() }.Select(p => p.type));
    }
}

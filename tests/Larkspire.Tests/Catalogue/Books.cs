/*
 * Builds catalogue records in memory so that tests need to state only the values they care about.
 * Make wraps tags into a book, and Pages wraps page records into its content.
 */
using Larkspire.Catalogue;

namespace Larkspire.Tests.Catalogue;

/// <summary>Small records for tests.</summary>
internal static class Books
{
    public static BookData Make(string bookId, params FilterTag[] tags) => Make(bookId, isNew: false, tags);

    /// <summary>
    /// The language is fixed, so Make("kite") gets the Id kiteen.
    /// </summary>
    public static BookData Make(string bookId, bool isNew, params FilterTag[] tags) => new()
    {
        BookID = bookId,
        LanguageID = "en",
        title = bookId,
        New = isNew,
        FilterTagCollection = new FilterTagCollection(tags),
    };

    /// <summary>
    /// Level(2) gives READINGLEVEL_LEVEL2, and -1 matches the order of a tag that was given none.
    /// </summary>
    public static FilterTag Level(int level, int customOrder = -1) =>
        new(BookTagType.READINGLEVEL, "READINGLEVEL_LEVEL" + level, customOrder);

    public static FilterTag Sub(string subLevel, int customOrder = -1) => new(BookTagType.SUBLEVEL, "SUBLEVEL_" + subLevel, customOrder);

    /// <summary>
    /// Takes the whole tag, prefix included, unlike Level and Sub.
    /// </summary>
    public static FilterTag Type(string typeTag) => new(BookTagType.TYPE, typeTag);

    public static BookContentData Pages(params BasePageData[] pages) => new() { pages = [.. pages] };

    public static BasePageData Page(TogglePageNumberTypes toggle, int pageNumber) => new() { TogglePageNumber = toggle, PageNumber = pageNumber };
}

/*
 * Compares the names allowed in pack files with the enumerations and constants of the app, and the
 * kinds of pack entries with the asset kinds of the engine.
 */
using Larkspire.Catalogue;
using Larkspire.ContentPack;
using Larkspire.Engine.Assets;

namespace Larkspire.Tests.Catalogue;

/// <summary>Pack files spell the app's enumeration values; the two lists must not drift apart.</summary>
public sealed class PackNamesTests
{
    /// <summary>
    /// Enum.GetNames sorts by value, so the pack lists must have the same order as well as the same
    /// names. Book types and page kinds are constants in the app, so their expected lists are
    /// spelled out here and need changing by hand.
    /// </summary>
    public static TheoryData<string, string[], string[]> NameLists => new()
    {
        { "tag types", [.. PackNames.TagTypes.All], Enum.GetNames<BookTagType>() },
        { "reading levels", [.. PackNames.ReadingLevels.All], Enum.GetNames<ReadingLevel>() },
        { "sub-levels", [.. PackNames.SubLevels.All], Enum.GetNames<SubLevel>() },
        { "thumbnails", [.. PackNames.Thumbnails.All], Enum.GetNames<BookThumbnailType>() },
        { "info types", [.. PackNames.InfoTypes.All], Enum.GetNames<BookInfoType>() },
        { "numbering markers", [.. PackNames.Toggles.All], Enum.GetNames<TogglePageNumberTypes>() },
        { "book types", [.. PackNames.BookTypes.All], [TagConstants.TYPE_NOVEL, TagConstants.TYPE_HYBRID, TagConstants.TYPE_PICTURE] },
        { "page kinds", [.. PackNames.PageKinds.All], [PageTypeNames.BasePage, PageTypeNames.ContentsPage, PageTypeNames.PicturePage] },
    };

    [Theory]
    [MemberData(nameof(NameLists))]
    public void Pack_names_are_the_app_names_in_value_order(string what, string[] pack, string[] app)
    {
        Assert.True(pack.SequenceEqual(app), $"{what}: pack [{string.Join(", ", pack)}] but app [{string.Join(", ", app)}]");
    }

    [Fact]
    public void Every_kind_a_pack_holds_is_one_the_engine_loads_and_book_records_load_as_records()
    {
        // Both sides are sorted first, so the kinds must match one to one but may be declared in a
        // different order.
        Assert.Equal(AssetKinds.All.Order(StringComparer.Ordinal), PackKinds.All.Select(ContentPackFormat.EngineKind).Order(StringComparer.Ordinal));
        Assert.Equal(AssetKinds.Record, ContentPackFormat.EngineKind(PackKinds.Book));
    }

    [Fact]
    public void There_are_fourteen_valid_tags()
    {
        // Gathers the tags of each tag type into one list; adding a tag to a type changes the
        // count expected below.
        var all = PackNames.TagTypes.All.SelectMany(PackNames.TagsOfType).ToList();

        Assert.Equal(14, all.Count);
        Assert.Contains("READINGLEVEL_LEVEL6", all);
        Assert.Contains("SUBLEVEL_E", all);
    }
}

/*
 * Keeps the fixed texts of book records in nested groups, each with an All list that is written
 * out by hand, so a text added as a constant must also be put in its list. Tags are built from two
 * groups: a tag type, an underscore and a level. TagsOfType does this for a whole list and gives
 * an empty one for an unknown tag type, while the two methods at the end build a single tag.
 */
namespace Larkspire.ContentPack;

/// <summary>
/// The texts a book record uses for its enumerated values. They are the names of the app's enumeration
/// values, so a record reads the same as the code that shows it.
/// </summary>
public static class PackNames
{
    /// <summary>
    /// These texts already begin with "TYPE_", so TagsOfType returns this list as it stands, adding
    /// no prefix.
    /// </summary>
    public static class BookTypes
    {
        public const string Novel = "TYPE_NOVEL";
        public const string Hybrid = "TYPE_HYBRID";
        public const string Picture = "TYPE_PICTURE";

        public static IReadOnlyList<string> All { get; } = [Novel, Hybrid, Picture];
    }

    public static class Thumbnails
    {
        public const string Square = "Square";
        public const string Portrait = "Portrait";

        public static IReadOnlyList<string> All { get; } = [Square, Portrait];
    }

    /// <summary>
    /// TagsOfType matches on these in its switch, so they must stay compile-time constants.
    /// </summary>
    public static class TagTypes
    {
        public const string Type = "TYPE";
        public const string ReadingLevel = "READINGLEVEL";
        public const string SubLevel = "SUBLEVEL";

        public static IReadOnlyList<string> All { get; } = [Type, ReadingLevel, SubLevel];
    }

    /// <summary>
    /// Bare levels, without the tag prefix: "LEVEL3" becomes the tag "READINGLEVEL_LEVEL3".
    /// </summary>
    public static class ReadingLevels
    {
        public static IReadOnlyList<string> All { get; } = ["LEVEL1", "LEVEL2", "LEVEL3", "LEVEL4", "LEVEL5", "LEVEL6"];
    }

    public static class SubLevels
    {
        public static IReadOnlyList<string> All { get; } = ["A", "B", "C", "D", "E"];
    }

    public static class InfoTypes
    {
        public const string Phonics = "Phonics";
        public const string TrickyWords = "Tricky_Words";
        public const string AlternativeSpellings = "Alternative_Spellings";
        public const string CommonExceptionWords = "Common_Exception_Words";

        public static IReadOnlyList<string> All { get; } = [Phonics, TrickyWords, AlternativeSpellings, CommonExceptionWords];
    }

    public static class PageKinds
    {
        public const string Base = "Base";
        public const string Contents = "Contents";
        public const string Picture = "Picture";

        public static IReadOnlyList<string> All { get; } = [Base, Contents, Picture];
    }

    public static class Toggles
    {
        public const string Start = "START_PAGE_NUMBERING";
        public const string End = "END_PAGE_NUMBERING";
        /// <summary>
        /// The four-letter text "NULL", not a null reference.
        /// </summary>
        public const string None = "NULL";

        public static IReadOnlyList<string> All { get; } = [Start, End, None];
    }

    /// <summary>The fourteen valid tag texts of one tag type.</summary>
    public static IReadOnlyList<string> TagsOfType(string tagType) => tagType switch
    {
        TagTypes.Type => BookTypes.All,
        TagTypes.ReadingLevel => [.. ReadingLevels.All.Select(level => TagTypes.ReadingLevel + "_" + level)],
        TagTypes.SubLevel => [.. SubLevels.All.Select(sub => TagTypes.SubLevel + "_" + sub)],
        _ => [],
    };

    /// <summary>
    /// Joins the parts just as TagsOfType does, so the two must change together. The level is not
    /// checked against ReadingLevels.All.
    /// </summary>
    public static string ReadingLevelTag(string level) => TagTypes.ReadingLevel + "_" + level;

    /// <summary>
    /// "B" gives "SUBLEVEL_B"; a text outside SubLevels.All is joined all the same.
    /// </summary>
    public static string SubLevelTag(string subLevel) => TagTypes.SubLevel + "_" + subLevel;
}

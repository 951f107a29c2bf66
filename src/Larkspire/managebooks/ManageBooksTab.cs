using Larkspire.Catalogue;

namespace Larkspire.ManageBooks;

/// <summary>One tab of the book-hiding scene: its label and the tags that pick its books (none: every book).</summary>
public sealed record ManageBooksTab(string DisplayText, bool UseTags, FilterTagCollection FilterTagCollection)
{
    public const string KAllText = "All";

    /// <summary>A tab for every book, then one per reading level, labelled by the level's number.</summary>
    public static IReadOnlyList<ManageBooksTab> Standard { get; } =
    [
        new(KAllText, false, new FilterTagCollection()),
        .. Enum.GetValues<ReadingLevel>().Select(level => new ManageBooksTab(
            ((int)level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            true,
            new FilterTagCollection([new FilterTag(BookTagType.READINGLEVEL, $"{nameof(BookTagType.READINGLEVEL)}_{level}")]))),
    ];

    /// <summary>The tab of a reading level, if this is one.</summary>
    public bool Selects(ReadingLevel level) =>
        UseTags && FilterTagCollection.Contains($"{nameof(BookTagType.READINGLEVEL)}_{level}");
}

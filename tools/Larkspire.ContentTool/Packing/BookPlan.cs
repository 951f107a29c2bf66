using Larkspire.ContentTool.Typesetting;

namespace Larkspire.ContentTool.Packing;

/// <summary>
/// Everything needed to make one book edition, read from a source: its catalogue fields and its pages, with the
/// art and words each page picture is made of. <see cref="Origin"/> is the file problems are reported against.
/// </summary>
internal sealed record BookPlan
{
    public required string BookId { get; init; }

    public required string LanguageId { get; init; }

    public required string Title { get; init; }

    public required string BookType { get; init; }

    public required int ReadingLevel { get; init; }

    public required int SubLevel { get; init; }

    public int CustomOrder { get; init; } = -1;

    public bool New { get; init; }

    public bool WantsNarration { get; init; } = true;

    public required string Description { get; init; }

    public IReadOnlyList<SummaryItem> Info { get; init; } = [];

    /// <summary>The page index whose picture becomes the summary preview.</summary>
    public int PreviewPage { get; init; }

    public required IReadOnlyList<PagePlan> Pages { get; init; }

    public required string Origin { get; init; }

    /// <summary>
    /// Hand-made books must fit their words at a readable size; imported books take what they are given and may
    /// shrink further.
    /// </summary>
    public float MinTextScale { get; init; } = 0.6f;

    public bool TextMustFit { get; init; } = true;

    /// <summary>The measured difficulty of an imported book's text, told to the user.</summary>
    public Readability.ReadabilityScore? Readability { get; init; }

    /// <summary>Why the edition has its level, when that is not its own measure (for example, shared with another edition).</summary>
    public string? LevelBasis { get; init; }

    public string Id => BookId + LanguageId;

    public PageShape Shape => BookType == Larkspire.ContentPack.PackNames.BookTypes.Novel ? PageShape.Portrait : PageShape.Square;
}

namespace Larkspire.ContentPack;

/// <summary>One chapter of a contents page.</summary>
public sealed class ChapterRecord
{
    public required string Title { get; set; }

    /// <summary>Zero-based chapter number (shown as one more); when left out, the chapter's position in the list.</summary>
    public int? Index { get; set; }

    /// <summary>Position, in the same book's page list, of the page where the chapter begins.</summary>
    public required int Page { get; set; }
}

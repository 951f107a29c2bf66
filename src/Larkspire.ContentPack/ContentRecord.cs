namespace Larkspire.ContentPack;

/// <summary>A book's pages and the book type that selects their views.</summary>
public sealed class ContentRecord
{
    /// <summary>One of <see cref="PackNames.BookTypes"/>.</summary>
    public required string BookType { get; set; }

    /// <summary>The pages in reading order; the first is the cover.</summary>
    public List<PageRecord> Pages { get; set; } = [];
}

namespace Larkspire.ContentPack;

/// <summary>One tag of a book: its type and its full text, for example READINGLEVEL and "READINGLEVEL_LEVEL2".</summary>
public sealed class TagRecord
{
    public required string Type { get; set; }

    public required string Tag { get; set; }

    /// <summary>The book's place among the books with this tag; -1 when it has none.</summary>
    public int CustomOrder { get; set; } = -1;
}

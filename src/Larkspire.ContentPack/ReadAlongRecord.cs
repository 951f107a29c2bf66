namespace Larkspire.ContentPack;

/// <summary>
/// A book's read-along timings: for every narrated page, when each word is spoken in the page's clip and where it
/// is set on the page. One JSON file per book, named by the book record's <c>readAlong</c> key.
/// </summary>
public sealed class ReadAlongRecord
{
    /// <summary>The format this code writes and the newest it reads.</summary>
    public const int CurrentFormat = 1;

    public int Format { get; set; } = CurrentFormat;

    public List<ReadAlongPage> Pages { get; set; } = [];
}

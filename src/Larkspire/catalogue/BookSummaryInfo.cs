namespace Larkspire.Catalogue;

/// <summary>One information item of a book's summary (phonics, tricky words and the like).</summary>
public sealed class BookSummaryInfo(BookInfoType bookInfoType, string content)
{
    public BookInfoType bookInfoType = bookInfoType;

    public string content = content;
}

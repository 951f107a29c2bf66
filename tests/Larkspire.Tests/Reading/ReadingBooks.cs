using Larkspire.ContentPack;

namespace Larkspire.Tests.Reading;

/// <summary>Book records for reading tests; every picture page names its own picture key.</summary>
public static class ReadingBooks
{
    public const string Language = "en";

    public static string PictureKey(string bookId, int index) => $"pictures/{bookId}/{index}";

    /// <summary>A book of picture pages numbered by their index, without numbering markers (all "NULL").</summary>
    public static BookRecord Pictures(string bookId, int pages, string bookType = PackNames.BookTypes.Picture) =>
        Record(bookId, bookType, Enumerable.Range(0, pages).Select(i => PageRecord.PicturePage(i, PackNames.Toggles.None, PictureKey(bookId, i))));

    /// <summary>
    /// 24 pages whose printed numbers rise by one per index, with the start marker on index 3 (printed 1)
    /// and the end marker on index 20 (printed 18).
    /// </summary>
    public static BookRecord Numbered24(string bookId = "numbered") =>
        Record(bookId, PackNames.BookTypes.Picture, Enumerable.Range(0, 24).Select(i => PageRecord.PicturePage(
            i - 2,
            i == 3 ? PackNames.Toggles.Start : i == 20 ? PackNames.Toggles.End : PackNames.Toggles.None,
            PictureKey(bookId, i))));

    /// <summary>A picture book with a contents page at index 1 listing three chapters that begin at pages 2, 5 and 8.</summary>
    public static BookRecord WithContents(string bookId = "chapters", int pages = 11, string bookType = PackNames.BookTypes.Picture)
    {
        var chapters = new[]
        {
            new ChapterRecord { Title = "The Egg", Page = 2 },
            new ChapterRecord { Title = "A Very Long Walk Through the Whispering Woods", Page = 5 },
            new ChapterRecord { Title = "Home", Page = 8 },
        };
        var list = new List<PageRecord>();
        for (var i = 0; i < pages; i++)
        {
            list.Add(i == 1
                ? PageRecord.ContentsPage(i * 10, PackNames.Toggles.None, chapters)
                : PageRecord.PicturePage(i * 10, PackNames.Toggles.None, PictureKey(bookId, i)));
        }

        return Record(bookId, bookType, list);
    }

    /// <summary>A book of the given type whose pages are of the given kinds ("Base", "Picture", "Contents").</summary>
    public static BookRecord OfKinds(string bookId, string bookType, params string[] kinds) =>
        Record(bookId, bookType, kinds.Select((kind, i) => kind switch
        {
            PackNames.PageKinds.Picture => PageRecord.PicturePage(i, PackNames.Toggles.None, PictureKey(bookId, i)),
            PackNames.PageKinds.Contents => PageRecord.ContentsPage(i, PackNames.Toggles.None, []),
            _ => PageRecord.Plain(i, PackNames.Toggles.None),
        }));

    private static BookRecord Record(string bookId, string bookType, IEnumerable<PageRecord> pages) => new()
    {
        BookId = bookId,
        LanguageId = Language,
        Title = $"The {bookId} book",
        Content = new ContentRecord { BookType = bookType, Pages = [.. pages] },
    };
}

/*
 * Builds book entries that reuse one model book's thumbnail, summary and content, and appends them
 * straight to the repository's list. The repository must be loaded and contain the model before
 * Add is called, because its cast and lookup rely on both.
 */
using Larkspire.Catalogue;

namespace Larkspire.Tests.Library;

/// <summary>Adds copies of a starter book under new identifiers to the loaded repository: a large library without a large pack.</summary>
internal static class GeneratedBooks
{
    public static List<BookData> Add(int count, string modelId = "sam-saten", ReadingLevel level = ReadingLevel.LEVEL1, SubLevel subLevel = SubLevel.A, string? language = null)
    {
        var repository = (ScriptableBookRepository)RepositoryManager.BookRepository!;
        var model = repository.GetBook(modelId)!;
        var added = new List<BookData>(count);
        for (var i = 0; i < count; i++)
        {
            // Copy 7 gets the id copy-00007- and the order 107 in both tags, so ids and orders
            // rise together.
            var book = new BookData
            {
                BookID = $"copy-{i:D5}-",
                LanguageID = language ?? model.LanguageID,
                title = $"Copy {i}",
                Thumbnail = model.Thumbnail,
                FilterTagCollection = new FilterTagCollection(
                [
                    new FilterTag(BookTagType.READINGLEVEL, $"READINGLEVEL_{level}", 100 + i),
                    new FilterTag(BookTagType.SUBLEVEL, $"SUBLEVEL_{subLevel}", 100 + i),
                ]),
                thumbnail = model.thumbnail,
                summary = model.summary,
                content = model.content,
                HasAudioBook = model.HasAudioBook,
            };
            // The returned list holds these same objects, so a caller can still change a book
            // after it was added.
            repository.bookLibraryData.Add(book);
            added.Add(book);
        }

        return added;
    }
}

namespace Larkspire.ContentPack;

/// <summary>Fixed names of the pack layout.</summary>
public static class PackFormat
{
    /// <summary>
    /// The catalogue's and the repository settings' format version this code writes and the newest it reads.
    /// Book records have their own, <see cref="BookRecord.CurrentFormat"/>.
    /// </summary>
    public const int Current = 1;

    public const string CatalogueFileName = "catalogue.json";

    /// <summary>The label carried by every book record; the app's repository finds the catalogue by it.</summary>
    public const string BooksLabel = "books";

    /// <summary>The key of the book repository's settings, carried by the built-in pack.</summary>
    public const string BookRepositoryKey = "BookRepository";

    public const string BookRepositoryFileName = "book-repository.json";
}

/*
 * Loads a written pack so that tests can look up its books, entries and pictures by key. Read is
 * the way in: it fails the running test if the catalogue or a book has problems, so the other
 * methods work on a pack that was read without any.
 */
using Larkspire.ContentPack;
using SkiaSharp;

namespace Larkspire.ContentTool.Tests;

/// <summary>Reads back a pack the tool wrote.</summary>
internal sealed class PackContents
{
    private PackContents(string folder, PackCatalogue catalogue, Dictionary<string, BookRecord> books)
    {
        Folder = folder;
        Catalogue = catalogue;
        Books = books;
    }

    public string Folder { get; }

    public PackCatalogue Catalogue { get; }

    /// <summary>Records by Id.</summary>
    public Dictionary<string, BookRecord> Books { get; }

    public static PackContents Read(string folder)
    {
        var catalogue = PackReader.ReadCatalogue(folder);
        Assert.Empty(catalogue.Problems);
        var books = new Dictionary<string, BookRecord>(StringComparer.Ordinal);
        foreach (var entry in catalogue.Value!.Entries.Where(e => e.Kind == PackKinds.Book))
        {
            var record = PackReader.ReadBook(File.ReadAllText(Path.Combine(folder, entry.File)));
            Assert.Empty(record.Problems);
            // Add throws if two books in the pack share an Id.
            books.Add(record.Value!.Id, record.Value);
        }

        return new PackContents(folder, catalogue.Value, books);
    }

    /// <summary>
    /// Single throws when the key is missing or listed twice, so a wrong key fails the test here
    /// and not later on a null.
    /// </summary>
    public PackEntry Entry(string key) => Catalogue.Entries.Single(e => e.Key == key);

    public string PathOf(string key) => Path.Combine(Folder, Entry(key).File);

    public SKSizeI PictureSize(string key)
    {
        using var bitmap = SKBitmap.Decode(PathOf(key));
        return new SKSizeI(bitmap.Width, bitmap.Height);
    }

    public SKColor Pixel(string key, int x, int y)
    {
        using var bitmap = SKBitmap.Decode(PathOf(key));
        return bitmap.GetPixel(x, y);
    }
}

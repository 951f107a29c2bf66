/*
 * Gives the catalogue tests a disposable world to load packs in, with a headless graphics device
 * and a temporary folder for the pack files. A test writes a folder with Pack, hands its path to
 * Install, starts a load on the returned loader and steps the world with Frames or Until, since
 * loads complete while frames run. Loader looks in the world's services, so a loader has to be
 * installed before it is read.
 */
using Larkspire.Catalogue;
using Larkspire.ContentPack;
using Larkspire.Engine.Assets;
using Larkspire.Engine.Backends.Headless;
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;

namespace Larkspire.Tests.Catalogue;

/// <summary>A headless world with packs written into a fresh temporary folder.</summary>
internal sealed class CatalogueWorld : IDisposable
{
    public const float KFrame = 1 / 60f;
    private readonly TemporaryFolder _root = new();

    public CatalogueWorld()
    {
        World = new World();
        World.Logger.WriteToConsole = false;
        // Graphics already exists here because property initialisers run before the constructor
        // body.
        World.Services.Set<IGraphicsDevice>(Graphics);
    }

    public World World { get; }

    public HeadlessGraphicsDevice Graphics { get; } = new();

    public AssetLoader Loader => World.Services.Get<AssetLoader>();

    public static byte[] Picture => File.ReadAllBytes(RepositoryRoot.Fixture("dot-2x2.png"));

    public string Folder(string name) => _root.Combine(name);

    /// <summary>
    /// Writes a pack with the given books (each with a cover picture) and the repository settings when asked.
    /// Keys start with the pack's name, as keys of different packs must differ.
    /// </summary>
    public string Pack(string name, IEnumerable<BookRecord> books, bool withRepository = false)
    {
        var writer = new PackWriter(Folder(name));
        if (withRepository)
        {
            writer.AddBookRepository();
        }

        foreach (var book in books)
        {
            if (book.Cover is { } cover)
            {
                // The prefixed key is stored back into the caller's record before AddBook gets it,
                // so the record and the picture entry agree: "aen/cover" in pack "p" becomes
                // "p/aen/cover". Passing the same record to Pack again would prefix it a second
                // time.
                book.Cover = $"{name}/{cover}";
                writer.AddFile(book.Cover, PackKinds.Sprite, $"pictures/{book.Id}/cover.png", Picture);
            }

            writer.AddBook(book, key: $"{name}/book/{book.Id}");
        }

        writer.Save();
        return writer.Folder;
    }

    /// <summary>Replaces the text of a book record the writer put into a pack.</summary>
    public static void Overwrite(string pack, BookRecord book, string text) =>
        File.WriteAllText(Path.Combine(pack, PackWriter.DefaultBookFile(book)), text);

    public AssetLoader Install(params string[] packs)
    {
        World.MakeCurrent();
        return AssetLoader.Install(World, AssetCatalogue.FromPacks(ContentPackFormat.Instance, packs));
    }

    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            World.RunFrame(KFrame);
        }
    }

    public void Until(Func<bool> condition, int maxFrames = 120)
    {
        // The condition is tested before a frame is run, so one that already holds costs no frame.
        // It is tested again after the loop and must bear being asked repeatedly. The default of
        // 120 frames is two seconds of world time.
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            World.RunFrame(KFrame);
        }

        Assert.True(condition(), $"Gave up after {maxFrames} frames");
    }

    public IEnumerable<string> Messages(LogLevel level) => World.Logger.Entries.Where(e => e.Level == level).Select(e => e.Message);

    public void Dispose()
    {
        // The world goes first, while the folder with its pack files still exists.
        World.Dispose();
        _root.Dispose();
    }

    public static BookRecord Book(string bookId, string languageId = "en", int level = 1, int customOrder = 1) => new()
    {
        BookId = bookId,
        LanguageId = languageId,
        Title = $"The book {bookId}",
        Cover = $"{bookId}{languageId}/cover",
        Tags = [new TagRecord { Type = PackNames.TagTypes.ReadingLevel, Tag = PackNames.ReadingLevelTag($"LEVEL{level}"), CustomOrder = customOrder }],
        Content = new ContentRecord
        {
            BookType = PackNames.BookTypes.Picture,
            Pages = [PageRecord.Plain(0, PackNames.Toggles.None), PageRecord.Plain(1, PackNames.Toggles.Start)],
        },
    };
}

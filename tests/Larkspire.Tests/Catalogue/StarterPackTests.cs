/*
 * Checks that the built-in content pack loads without complaint, and that pack folders are found
 * in a fixed order. The first test compares the books that ScriptableBookRepository loads with the
 * entries labelled as books in the catalogue. The second builds folders by hand and checks what
 * ContentPackFolders.Find returns.
 */
using Larkspire.Catalogue;
using Larkspire.ContentPack;
using Larkspire.Engine.Core;

namespace Larkspire.Tests.Catalogue;

public sealed class StarterPackTests : IDisposable
{
    private readonly CatalogueWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Every_book_of_the_built_in_pack_loads()
    {
        var pack = Path.Combine(RepositoryRoot.Path, ContentPackFolders.BuiltIn);
        var entries = PackReader.ReadCatalogue(pack).Value!.Entries.Where(e => e.Labels.Contains(PackFormat.BooksLabel)).ToList();
        _world.Install(pack);
        var repository = new ScriptableBookRepository();

        repository.Init();
        _world.Until(repository.IsReady, maxFrames: 600);
        _world.Frames(2);

        // Without this, an empty pack would pass, as zero books would equal zero entries.
        Assert.NotEmpty(entries);
        Assert.Equal(entries.Count, repository.GetAllBooks().Count);
        Assert.Empty(_world.Messages(LogLevel.Error));
        Assert.Empty(_world.Messages(LogLevel.Warning));
        Assert.Equal(0, _world.Loader.LiveHandleCount);
    }

    [Fact]
    public void Packs_are_the_built_in_one_then_the_data_folders_by_name_without_hidden_ones()
    {
        using var app = new TemporaryFolder();
        using var data = new TemporaryFolder();
        Directory.CreateDirectory(app.Combine("assets", "packs", "starter"));
        foreach (var name in new[] { "zoo", ".partial", "class-2", "Apple" })
        {
            Directory.CreateDirectory(data.Combine("packs", name));
        }

        // A loose file beside the pack folders must not be taken for a pack.
        File.WriteAllText(data.Combine("packs", "loose.json"), "{}");

        var folders = ContentPackFolders.Find(app.Path, data.Path);

        Assert.Equal(
            [app.Combine("assets", "packs", "starter"), data.Combine("packs", "Apple"), data.Combine("packs", "class-2"), data.Combine("packs", "zoo")],
            folders);
        // Packs sit under "assets/packs" in the app folder but under "packs" in the data folder,
        // so swapping the two finds nothing.
        Assert.Empty(ContentPackFolders.Find(data.Path, null));
        Assert.Empty(ContentPackFolders.Find(data.Path, app.Path));
    }
}

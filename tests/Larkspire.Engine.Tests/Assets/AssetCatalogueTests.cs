using Larkspire.Engine.Assets;
using Larkspire.Engine.Core;

namespace Larkspire.Engine.Tests.Assets;

public sealed class AssetCatalogueTests : IDisposable
{
    private readonly PackFixture _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Packs_merge_in_order_and_a_key_given_twice_keeps_the_first_packs_entry()
    {
        var starter = _bed.Pack("starter",
            ("book/a", "books/a.json", "book", "text:{}", ["books"]),
            ("a/cover", "pictures/a.png", "sprite", "blue-4x3.png", []));
        var extra = _bed.Pack("extra",
            ("book/b", "books/b.json", "book", "text:{}", ["books", "new"]),
            ("a/cover", "other.png", "sprite", "blue-4x3.png", []));

        var catalogue = AssetCatalogue.FromPacks([starter, extra]);

        Assert.Equal(["book/a", "a/cover", "book/b"], catalogue.Locations.Select(l => l.Key));
        Assert.True(catalogue.TryGetLocation("a/cover", out var cover));
        Assert.Equal(starter, cover.PackFolder);
        Assert.Equal("pictures/a.png", cover.File);
        Assert.Equal(["book/a", "book/b"], catalogue.LocationsWithLabel("books").Select(l => l.Key));
        Assert.True(_bed.Logger.Contains(LogLevel.Warning, "\"a/cover\" is already given by the pack"));
    }

    [Fact]
    public void The_packs_of_a_folder_are_the_subfolders_with_a_catalogue_in_name_order()
    {
        var packs = Path.Combine(_bed.Root, "packs");
        foreach (var name in new[] { "b-class", "A-school", "a-home" })
        {
            PackFixture.WriteCatalogue(Path.Combine(packs, name), "{}");
        }

        Directory.CreateDirectory(Path.Combine(packs, "half-copied"));

        Assert.Equal(["A-school", "a-home", "b-class"], AssetCatalogue.PackFoldersIn(packs).Select(Path.GetFileName));
        Assert.Empty(AssetCatalogue.PackFoldersIn(Path.Combine(_bed.Root, "nowhere")));
    }

    [Theory]
    [InlineData("""{ "key": "", "file": "a.png", "kind": "sprite" }""", "has an empty or unprintable key")]
    [InlineData("""{ "key": "x", "file": "a.png", "kind": "movie" }""", "has kind \"movie\"")]
    [InlineData("""{ "key": "x", "file": "/etc/passwd", "kind": "text" }""", "is not relative to the pack folder")]
    [InlineData("""{ "key": "x", "file": "../outside.txt", "kind": "text" }""", "has an empty, \".\" or \"..\" part")]
    [InlineData("""{ "key": "x", "file": "pictures/../../outside.txt", "kind": "text" }""", "has an empty, \".\" or \"..\" part")]
    [InlineData("""{ "key": "x", "file": "pictures\\a.png", "kind": "sprite" }""", "contains \"\\\"")]
    [InlineData("""{ "key": "x", "file": "C:/a.png", "kind": "sprite" }""", "contains \":\"")]
    [InlineData("""{ "key": "x", "kind": "sprite" }""", "the file name is empty")]
    public void An_unusable_entry_is_left_out_with_an_error_and_the_rest_of_the_pack_stays(string badEntry, string reason)
    {
        var folder = Path.Combine(_bed.Root, "pack");
        PackFixture.WriteCatalogue(folder, $$"""
            {
              // hand-edited catalogues may carry comments and trailing commas
              "format": 1,
              "entries": [
                {{badEntry}},
                { "Key": "good", "File": "good.txt", "Kind": "text", "Labels": ["l", "", "l"] },
              ]
            }
            """);

        var catalogue = AssetCatalogue.FromPacks([folder]);

        var only = Assert.Single(catalogue.Locations);
        Assert.Equal("good", only.Key);
        Assert.Equal(["l"], only.Labels);
        Assert.True(_bed.Logger.Contains(LogLevel.Error, reason), string.Join("\n", _bed.Logger.Entries));
    }

    [Fact]
    public void A_key_used_twice_in_one_pack_keeps_the_first_entry()
    {
        var folder = Path.Combine(_bed.Root, "pack");
        PackFixture.WriteCatalogue(folder, """
            { "entries": [ { "key": "k", "file": "one.txt", "kind": "text" }, { "key": "k", "file": "two.txt", "kind": "text" } ] }
            """);

        var catalogue = AssetCatalogue.FromPacks([folder]);

        Assert.Equal("one.txt", Assert.Single(catalogue.Locations).File);
        Assert.True(_bed.Logger.Contains(LogLevel.Error, "\"k\" appears more than once"));
    }

    [Theory]
    [InlineData(null, "cannot be read")]
    [InlineData("{ not json", "is not valid JSON")]
    [InlineData("null", "is empty")]
    [InlineData("""{ "format": 2, "entries": [] }""", "has format 2")]
    [InlineData("""{ "entries": { "key": "x" } }""", "is not valid JSON")]
    public void A_pack_whose_catalogue_cannot_be_used_is_refused_whole_and_the_other_packs_still_load(string? catalogueJson, string reason)
    {
        var broken = Path.Combine(_bed.Root, "broken");
        Directory.CreateDirectory(broken);
        if (catalogueJson is not null)
        {
            PackFixture.WriteCatalogue(broken, catalogueJson);
        }

        var good = _bed.Pack("good", ("k", "k.txt", "text", "text:hi", []));

        var catalogue = AssetCatalogue.FromPacks([broken, good]);

        Assert.Equal([good], catalogue.Packs);
        Assert.Equal("k", Assert.Single(catalogue.Locations).Key);
        Assert.True(_bed.Logger.Contains(LogLevel.Error, reason), string.Join("\n", _bed.Logger.Entries));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_file_reached_through_a_link_that_leads_out_of_the_pack_is_refused(bool linkedFolder)
    {
        var outside = Path.Combine(_bed.Root, "secret");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "diary.txt"), "private");
        var folder = Path.Combine(_bed.Root, "pack");
        Directory.CreateDirectory(folder);
        if (linkedFolder)
        {
            Directory.CreateSymbolicLink(Path.Combine(folder, "texts"), outside);
        }
        else
        {
            Directory.CreateDirectory(Path.Combine(folder, "texts"));
            File.CreateSymbolicLink(Path.Combine(folder, "texts", "diary.txt"), Path.Combine(outside, "diary.txt"));
        }

        File.WriteAllText(Path.Combine(folder, "inside.txt"), "fine");
        File.CreateSymbolicLink(Path.Combine(folder, "alias.txt"), "inside.txt");
        PackFixture.WriteCatalogue(folder, """
            { "entries": [ { "key": "diary", "file": "texts/diary.txt", "kind": "text" }, { "key": "alias", "file": "alias.txt", "kind": "text" } ] }
            """);

        var catalogue = AssetCatalogue.FromPacks([folder]);

        Assert.Equal("alias", Assert.Single(catalogue.Locations).Key);
        Assert.True(_bed.Logger.Contains(LogLevel.Error, "goes through a link that leads outside the pack"));
    }
}

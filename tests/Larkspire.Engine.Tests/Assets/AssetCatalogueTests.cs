/*
 * Checks how listings from several packs become one catalogue: merge order, duplicate keys,
 * refused packs and when problems are logged. Each test puts listings into the bed's format,
 * builds a catalogue from an ordered list of folders, then reads back its locations and the log.
 * xUnit makes a new instance per test, so each starts with its own folder and log.
 */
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
            ("book/a", "books/a.json", "record", "text:{}", ["books"]),
            ("a/cover", "pictures/a.png", "sprite", "blue-4x3.png", []));
        // Repeats "a/cover" with another file name, so the File and PackFolder checks below can
        // tell which pack's entry was kept.
        var extra = _bed.Pack("extra",
            ("book/b", "books/b.json", "record", "text:{}", ["books", "new"]),
            ("a/cover", "other.png", "sprite", "blue-4x3.png", []));

        var catalogue = AssetCatalogue.FromPacks(_bed.Format, [starter, extra]);

        Assert.Equal(["book/a", "a/cover", "book/b"], catalogue.Locations.Select(l => l.Key));
        Assert.True(catalogue.TryGetLocation("a/cover", out var cover));
        Assert.Equal(starter, cover.PackFolder);
        Assert.Equal("pictures/a.png", cover.File);
        Assert.Equal(["book/a", "book/b"], catalogue.LocationsWithLabel("books").Select(l => l.Key));
        Assert.Empty(catalogue.LocationsWithLabel("nobody's"));
        Assert.True(_bed.Logger.Contains(LogLevel.Warning, "\"a/cover\" is already given by the pack"));
    }

    [Fact]
    public void A_refused_pack_adds_nothing_and_the_other_packs_still_load()
    {
        var good = _bed.Pack("good", ("k", "k.txt", "text", "text:hi", []));
        var broken = Path.Combine(_bed.Root, "broken");
        // The listing is set by hand, since Pack can only declare a readable one. The broken
        // folder comes first in the list to show that loading goes on past it.
        _bed.Format.Listings[broken] = AssetPackListing.Refused(broken, "its catalogue is torn");

        var catalogue = AssetCatalogue.FromPacks(_bed.Format, [broken, good]);

        Assert.Equal([good], catalogue.Packs);
        Assert.Equal("k", Assert.Single(catalogue.Locations).Key);
        Assert.True(_bed.Logger.Contains(LogLevel.Error, $"The content pack {broken} is not used: its catalogue is torn"));
    }

    [Fact]
    public void Reading_logs_nothing_until_asked_so_it_can_run_off_the_main_thread()
    {
        var folder = Path.Combine(_bed.Root, "odd");
        _bed.Format.Listings[folder] = new AssetPackListing(folder, [], ["entries[0] has an empty key; it is left out"]);

        AssetCatalogue? catalogue = null;
        // Read only collects the problems, and LogProblems writes them later on the calling
        // thread. Join comes first so that catalogue is set and the log check sees whatever the
        // reader did.
        var reader = new Thread(() => catalogue = AssetCatalogue.Read(_bed.Format, [folder]));
        reader.Start();
        reader.Join();

        Assert.DoesNotContain(_bed.Logger.Entries, e => e.Level == LogLevel.Error);
        catalogue!.LogProblems();
        Assert.True(_bed.Logger.Contains(LogLevel.Error, "entries[0] has an empty key"));
    }
}

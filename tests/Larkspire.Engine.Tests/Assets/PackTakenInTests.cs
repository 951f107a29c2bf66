/*
 * Checks what `TakeIn` does to a catalogue that a loader is already using. The constructor builds
 * a starter pack and a loader over it; the tests then have the fixture's format read a listing,
 * hand it to the catalogue, and compare the returned locations, the catalogue's packs and the log.
 * The first test also keeps a picture loaded across the change, to see that its handle and texture
 * survive.
 */
using Larkspire.Engine.Assets;
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;

namespace Larkspire.Engine.Tests.Assets;

/// <summary>A pack added to the running catalogue: its assets load at once, and what was already loaded is untouched.</summary>
public sealed class PackTakenInTests : IDisposable
{
    private readonly PackFixture _bed = new();
    private readonly AssetLoader _loader;
    private readonly string _starter;

    public PackTakenInTests()
    {
        _starter = _bed.Pack("starter",
            ("book/a", "books/a.json", "record", "text:{}", ["books"]),
            ("a/cover", "pictures/a.png", "sprite", "blue-4x3.png", []));
        _loader = _bed.Loader(_starter);
    }

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_pack_taken_in_adds_its_new_keys_after_the_others_while_a_loaded_picture_stays_loaded()
    {
        var cover = _loader.LoadAssetAsync<Sprite>("a/cover");
        _bed.RunUntilDone(cover);
        // The extra pack repeats the key "a/cover" with a different picture, so the test can tell
        // which pack wins: 4x3 is the starter's, 2x5 would be the newcomer's.
        var extra = _bed.Pack("extra",
            ("book/b", "books/b.json", "record", "text:{}", ["books"]),
            ("a/cover", "other.png", "sprite", "gradient-2x5.jpg", []),
            ("b/cover", "pictures/b.jpg", "sprite", "gradient-2x5.jpg", []));

        var added = _loader.Catalogue.TakeIn(_bed.Format.Read(extra));

        // Only keys that were new come back; the repeated "a/cover" is left out and leads to the
        // warning checked below.
        Assert.Equal(["book/b", "b/cover"], added.Select(l => l.Key));
        Assert.Equal([_starter, extra], _loader.Catalogue.Packs);
        Assert.Equal(["book/a", "book/b"], _loader.Catalogue.LocationsWithLabel("books").Select(l => l.Key));
        Assert.True(_bed.Logger.Contains(LogLevel.Warning, "\"a/cover\" is already given by the pack"));
        Assert.Equal(AsyncOperationStatus.Succeeded, cover.Status);
        Assert.Equal((4, 3), ((int)cover.Result!.Width, (int)cover.Result.Height));

        var again = _loader.LoadAssetAsync<Sprite>("a/cover");
        var fresh = _loader.LoadAssetAsync<Sprite>("b/cover");
        _bed.RunUntilDone(again);
        _bed.RunUntilDone(fresh);
        // The same object shows that the second request shared the loaded asset instead of
        // decoding either pack's file again.
        Assert.Same(cover.Result, again.Result);
        Assert.Equal((2, 5), ((int)fresh.Result!.Width, (int)fresh.Result.Height));
        // `cover` and `again` are two handles on one sprite, so both must be released before its
        // texture goes and the count can reach zero.
        foreach (var handle in new AssetHandle[] { cover, again, fresh })
        {
            handle.Release();
        }

        Assert.Equal(0, _bed.Graphics.LiveTextureCount);
    }

    [Fact]
    public void A_refused_pack_or_one_already_read_adds_nothing_and_says_why()
    {
        var broken = Path.Combine(_bed.Root, "broken");
        // The listing is planted under the path, so reading it yields a refusal without a damaged
        // pack on disk.
        _bed.Format.Listings[broken] = AssetPackListing.Refused(broken, "its catalogue is torn");

        Assert.Empty(_loader.Catalogue.TakeIn(_bed.Format.Read(broken)));
        Assert.Empty(_loader.Catalogue.TakeIn(_bed.Format.Read(_starter)));

        Assert.Equal([_starter], _loader.Catalogue.Packs);
        // Still the starter's two entries: neither the refusal nor the second reading added or
        // doubled a location.
        Assert.Equal(2, _loader.Catalogue.Locations.Count);
        Assert.True(_bed.Logger.Contains(LogLevel.Error, $"The content pack {broken} is not used: its catalogue is torn"));
        Assert.True(_bed.Logger.Contains(LogLevel.Warning, $"The content pack {_starter} is already in the catalogue"));
    }
}

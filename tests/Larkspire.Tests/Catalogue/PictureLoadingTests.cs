/*
 * Checks how sprites are loaded from a pack into images, and that the handles and textures behind
 * them are given back. The constructor writes a pack of three pictures and installs it in a
 * CatalogueWorld, which supplies frames, logs and graphics counts. Loads start in the test body
 * and finish as frames are run, or in a chosen order when OrderedWork replaces the background
 * worker. The tests usually end by releasing what they loaded and expecting no live handles, so a
 * leak shows up as a count above zero.
 */
using Larkspire.Catalogue;
using Larkspire.ContentPack;
using Larkspire.Engine.Assets;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;
using static Larkspire.Catalogue.AddressableImageLoader;

namespace Larkspire.Tests.Catalogue;

public sealed class PictureLoadingTests : IDisposable
{
    private readonly CatalogueWorld _world = new();
    private readonly AssetLoader _loader;

    /// <summary>
    /// The pack must be saved before it is installed, because installing reads the catalogue that
    /// Save writes. The three sprites share the same picture bytes and differ only in key and file
    /// name.
    /// </summary>
    public PictureLoadingTests()
    {
        var writer = new PackWriter(_world.Folder("pictures"));
        foreach (var key in new[] { "cover", "banner/1", "banner/2" })
        {
            writer.AddFile(key, PackKinds.Sprite, $"{key}.png", CatalogueWorld.Picture);
        }

        writer.Save();
        _loader = _world.Install(writer.Folder);
    }

    /// <summary>
    /// Indexes into the three loads in the order they were started, so { 2, 1, 0 } finishes the
    /// last one first.
    /// </summary>
    public static TheoryData<int[]> CompletionOrders => new() { new[] { 0, 1, 2 }, new[] { 2, 1, 0 }, new[] { 1, 2, 0 }, new[] { 0, 2, 1 } };

    public void Dispose() => _world.Dispose();

    [Theory]
    [MemberData(nameof(CompletionOrders))]
    public void Several_pictures_call_back_once_after_the_last_is_in_place(int[] order)
    {
        var work = new OrderedWork(_world.World.MainThread);
        _world.World.Background = work;
        var images = new[] { NewImage(), NewImage(), NewImage() };
        // Images start disabled, so finding them enabled later proves that the loader did it.
        Array.ForEach(images, image => image.Enabled = false);
        var toLoad = new Dictionary<AssetReferenceSprite, Image>
        {
            [new AssetReferenceSprite("cover")] = images[0],
            [new AssetReferenceSprite("banner/1")] = images[1],
            [new AssetReferenceSprite("banner/2")] = images[2],
        };
        var loadInfo = new List<SpriteRefImageBinding>();
        var calls = new List<int>();

        // Records how many images have a sprite at the moment of the call. The single entry 3
        // therefore proves both that the callback ran once and that it came after the last
        // picture.
        LoadSpritesIntoImages(toLoad, loadInfo, () => calls.Add(images.Count(i => i.Sprite is not null)));
        for (var i = 0; i < order.Length; i++)
        {
            // Finish takes a position among the loads still waiting, so the index drops by the
            // number of smaller ones already done. For { 1, 2, 0 } the calls are Finish(1),
            // Finish(2 - 1 = 1) and Finish(0).
            work.Finish(order[i] - order.Take(i).Count(done => done < order[i]));
            _world.Frames(2);
        }

        Assert.Equal([3], calls);
        Assert.Equal(3, loadInfo.Count);
        Assert.All(images, image => Assert.True(image.Enabled));

        ReleaseSprites(loadInfo);
        Assert.Empty(loadInfo);
        Assert.All(images, image => Assert.Null(image.Sprite));
        Assert.Equal(0, _loader.LiveHandleCount);
        Assert.Equal(0, _world.Graphics.LiveTextureCount);
    }

    [Fact]
    public void A_picture_that_fails_to_load_leaves_its_image_hidden_and_still_counts_as_done()
    {
        var image = NewImage();
        image.Enabled = false;
        var loadInfo = new List<SpriteRefImageBinding>();
        var calls = 0;

        // The key is well formed but not in the pack, so the load starts and then fails. The
        // callback must still run, or a caller waiting for its pictures would wait for ever.
        LoadSpriteIntoImage(new AssetReferenceSprite("no/such/picture"), image, loadInfo, () => calls++);
        _world.Frames(3);

        Assert.Equal(1, calls);
        Assert.False(image.Enabled);
        Assert.Null(image.Sprite);
        ReleaseSprites(loadInfo);
        Assert.Equal(0, _loader.LiveHandleCount);
    }

    [Fact]
    public void One_invalid_key_loads_nothing_at_all()
    {
        // The keys are checked before any load starts: the blank one stops "cover" too, and the
        // callback never runs.
        var toLoad = new Dictionary<AssetReferenceSprite, Image>
        {
            [new AssetReferenceSprite("cover")] = NewImage(),
            [new AssetReferenceSprite(" ")] = NewImage(),
        };
        var called = false;

        LoadSpritesIntoImages(toLoad, [], () => called = true);
        _world.Frames(3);

        Assert.False(called);
        Assert.Equal(0, _loader.LiveHandleCount);
    }

    /// <summary>
    /// Unlike a load that fails, a reference refused up front gives no callback, no binding and no
    /// error in the log. A caller must not rely on the callback when the reference may be missing.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("cover\n")]
    public void A_missing_or_invalid_reference_is_skipped_silently(string? key)
    {
        var loadInfo = new List<SpriteRefImageBinding>();
        var called = false;

        LoadSpriteIntoImage(key is null ? null : new AssetReferenceSprite(key), NewImage(), loadInfo, () => called = true);
        _world.Frames(3);

        Assert.False(called);
        Assert.Empty(loadInfo);
        Assert.Equal(0, _loader.LiveHandleCount);
        Assert.Empty(_world.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_picture_for_a_destroyed_image_goes_nowhere_and_is_given_back()
    {
        var work = new OrderedWork(_world.World.MainThread);
        _world.World.Background = work;
        var image = NewImage();
        var loadInfo = new List<SpriteRefImageBinding>();
        var called = false;

        LoadSpriteIntoImage(new AssetReferenceSprite("cover"), image, loadInfo, () => called = true);
        // The load is held back while the image is destroyed, and the frame lets the destruction
        // take effect before the picture arrives. The loader then has to release the picture
        // itself, since no binding is left for the caller to release.
        GameObject.Destroy(image.GameObject);
        _world.Frames(1);
        work.Finish(0);
        _world.Frames(2);

        Assert.False(called);
        Assert.Empty(loadInfo);
        Assert.Equal(0, _loader.LiveHandleCount);
        Assert.Equal(0, _world.Graphics.LiveTextureCount);
    }

    [Fact]
    public void Releasing_bindings_of_destroyed_images_still_gives_back_every_picture()
    {
        var images = new[] { NewImage(), NewImage(), NewImage() };
        var loadInfo = new List<SpriteRefImageBinding>();
        LoadSpriteIntoImage(new AssetReferenceSprite("cover"), images[0], loadInfo, null);
        LoadSpriteIntoImage(new AssetReferenceSprite("banner/1"), images[1], loadInfo, null);
        // "cover" is loaded twice, so two bindings stand on the same picture and both must be
        // released before its texture can go.
        LoadSpriteIntoImage(new AssetReferenceSprite("cover"), images[2], loadInfo, null);
        // No callbacks were passed, so the length of the list is what tells that the loads are
        // over.
        _world.Until(() => loadInfo.Count == 3);
        GameObject.Destroy(images[0].GameObject);
        GameObject.Destroy(images[1].GameObject);
        _world.Frames(1);

        ReleaseSprites(loadInfo);

        Assert.Empty(loadInfo);
        Assert.Null(images[2].Sprite);
        Assert.Equal(0, _loader.LiveHandleCount);
        Assert.Equal(0, _world.Graphics.LiveTextureCount);
        Assert.Empty(_world.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_picture_by_key_hands_back_its_binding_at_once()
    {
        var image = NewImage();
        image.Enabled = false;
        var called = 0;

        LoadSpriteAdressablyIntoImage("banner/2", image, out var binding, () => called++);

        Assert.Same(image, binding.Image);
        // The binding is handed out while its load is still running, so its image is known before
        // its sprite is.
        Assert.False(binding.OperationHandle.IsDone);
        _world.Until(() => called == 1);
        Assert.NotNull(image.Sprite);
        Assert.True(image.Enabled);
        ReleaseSprite(binding);
        Assert.Equal(0, _loader.LiveHandleCount);
    }

    [Fact]
    public void A_background_gives_back_the_picture_it_replaces_and_its_own_when_destroyed()
    {
        var holder = NewImage();
        var basic = new GameObject("Background").AddComponent<AddressableImageLoaderBasic>(b => b.backgroundImageHolder = holder);
        var cover = new AssetReferenceSprite("cover");
        var banner = new AssetReferenceSprite("banner/1");

        // A null reference must be harmless, even before any background has been loaded.
        basic.LoadBackground(null);
        basic.LoadBackground(cover);
        _world.Until(() => holder.Sprite is not null);
        basic.LoadBackground(banner);
        // The sprite carries its key as its name, which tells the new picture from the one it
        // replaces.
        _world.Until(() => holder.Sprite?.Name == "banner/1");

        Assert.True(holder.PreserveAspect);
        // Only the banner's handle may remain, so the cover's was given back when it was replaced.
        Assert.Equal(1, _loader.LiveHandleCount);
        Component.Destroy(basic);
        _world.Frames(1);
        Assert.Null(holder.Sprite);
        Assert.Equal(0, _loader.LiveHandleCount);
    }

    [Fact]
    public void A_picture_page_loads_through_its_reference_and_reports_its_picture_afterwards()
    {
        var page = new PicturePageData { backgroundImage = new AssetReferenceSprite("cover") };
        var called = 0;

        var handle = page.PreLoadImage(() => called++);

        // The page reports no picture until the load is done, even though the handle already
        // exists.
        Assert.Null(page.GetBackgroundImage());
        _world.Until(() => called == 1);
        Assert.NotNull(page.GetBackgroundImage());
        page.ReleaseImage();
        Assert.False(handle.IsValid());
        // A second release must do nothing: the count stays at zero and no error is logged.
        page.ReleaseImage();
        Assert.Equal(0, _loader.LiveHandleCount);
        Assert.Empty(_world.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData("")]
    [InlineData("\tcover\t")]
    public void A_picture_page_without_a_valid_key_raises_and_starts_nothing(string key)
    {
        var page = new PicturePageData { backgroundImage = new AssetReferenceSprite(key) };

        // Here an invalid key throws at the call itself, where LoadSpriteIntoImage skips it
        // quietly. Keys are not trimmed, so tabs around "cover" make it invalid.
        Assert.Throws<InvalidOperationException>(() => page.PreLoadImage(() => Assert.Fail("called back")));
        _world.Frames(2);

        Assert.Equal(0, _loader.LiveHandleCount);
        Assert.Null(page.GetBackgroundImage());
    }

    /// <summary>
    /// "kite/audio/2" is not in the installed pack, so the answer depends on the form of the key
    /// and not on whether the clip exists.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("  ", false)]
    [InlineData("kite/audio/2", true)]
    public void A_page_has_narration_when_its_clip_key_is_valid(string? key, bool valid)
    {
        var page = new BasePageData { pageAudio = key is null ? null : new AssetReferenceAudioClip(key) };

        Assert.Equal(valid, page.ContainsValidAudioReference());
    }

    private static Image NewImage() => new GameObject("Image").AddComponent<Image>();
}

/*
 * Checks asset references, which hold a key and remember the handle of their latest load. Each
 * load hands its caller a separate handle, and ReleaseAsset gives up only the remembered one, so
 * earlier handles stay the caller's to release. The loader's and device's live counts show what is
 * still held.
 */
using Larkspire.Engine.Assets;
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;

namespace Larkspire.Engine.Tests.Assets;

public sealed class AssetReferenceTests : IDisposable
{
    private readonly PackFixture _bed = new();
    private readonly AssetLoader _loader;

    /// <summary>
    /// Must run before a reference calls LoadAssetAsync without a loader, as that call relies on
    /// the loader installed in this world.
    /// </summary>
    public AssetReferenceTests() =>
        _loader = _bed.Loader(_bed.Pack("p", ("cover", "cover.png", "sprite", "blue-4x3.png", []), ("photo", "photo.jpg", "sprite", "gradient-2x5.jpg", [])));

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Only the form of the key counts, so one that is in no pack is valid. Inner spaces pass;
    /// null, blank text and control characters do not.
    /// </summary>
    [Theory]
    [InlineData("cover", true)]
    [InlineData("a/b/c 1", true)]
    [InlineData("not-in-any-pack", true)]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("cover\n", false)]
    [InlineData("co\u0000ver", false)]
    public void A_key_is_valid_when_a_catalogue_could_hold_it(string? key, bool valid) =>
        Assert.Equal(valid, new AssetReferenceSprite(key).RuntimeKeyIsValid());

    [Fact]
    public void Each_load_gives_its_caller_a_new_handle_and_the_reference_keeps_only_its_last_load()
    {
        var reference = new AssetReferenceSprite("cover");
        Assert.Null(reference.OperationHandle);

        var first = reference.LoadAssetAsync();
        var second = reference.LoadAssetAsync();
        Assert.NotSame(first, second);
        Assert.Same(second, reference.OperationHandle);
        Assert.Null(reference.Asset);
        _bed.RunFrames();

        Assert.Same(second.Result, reference.Asset);
        // Releases second alone. The texture stays, count 1, until first is released as well.
        reference.ReleaseAsset();

        Assert.False(second.IsValid());
        Assert.True(first.IsValid());
        Assert.Null(reference.OperationHandle);
        Assert.Null(reference.Asset);
        Assert.Equal(1, _bed.Graphics.LiveTextureCount);

        first.Release();
        Assert.Equal(0, _loader.LiveHandleCount);
        Assert.Equal(0, _bed.Graphics.LiveTextureCount);
    }

    [Fact]
    public void Releasing_a_reference_with_nothing_loaded_is_a_warning_not_a_failure()
    {
        var reference = new AssetReference("cover");

        reference.ReleaseAsset();

        Assert.True(_bed.Logger.Contains(LogLevel.Warning, "\"cover\" has no load to release"));
        // An empty fragment matches any message, so this counts all errors.
        Assert.Equal(0, _bed.Errors(""));
    }

    [Fact]
    public void A_reference_released_through_its_handle_and_then_through_itself_reports_the_second_release()
    {
        var reference = new AssetReferenceT<Sprite>("photo");
        var handle = reference.LoadAssetAsync(_loader);
        _bed.RunFrames();

        handle.Release();
        // The reference still remembers the handle released above, so this is a second release of
        // it and is logged as an error.
        reference.ReleaseAsset();

        Assert.Equal(1, _bed.Errors("released more than once"));
        Assert.Equal(0, _loader.LiveHandleCount);
    }
}

/*
 * Runs the asset loader against real files in a temporary pack and follows handles from request to
 * release. A load call returns an unfinished handle, frames of the bed's world complete it, and
 * the tests then read its status, result and error. Handles of one asset share what was loaded,
 * and the last release frees it, so most tests end by comparing live handles, loaded assets or
 * textures with what should remain. Failed handles count as live too and need their own release.
 */
using Larkspire.Engine.Assets;
using Larkspire.Engine.Audio;
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;

namespace Larkspire.Engine.Tests.Assets;

public sealed class AssetLoaderTests : IDisposable
{
    private readonly PackFixture _bed = new();
    private readonly AssetLoader _loader;

    public AssetLoaderTests()
    {
        var pack = _bed.Pack("starter",
            ("cover", "pictures/cover.png", "sprite", "blue-4x3.png", ["covers"]),
            ("photo", "pictures/photo.jpg", "sprite", "gradient-2x5.jpg", ["covers"]),
            ("garbage", "pictures/garbage.png", "sprite", "not-a-picture.png", []),
            ("cut-short", "pictures/cut.png", "sprite", "truncated.png", []),
            ("gone", "pictures/gone.png", "sprite", null, []),
            ("page-1", "audio/1.ogg", "audio", "short-0.5s.ogg", ["narration"]),
            ("page-2", "audio/2.wav", "audio", "short-0.25s.wav", ["narration"]),
            ("noise", "audio/noise.ogg", "audio", "text:OggS but nothing more", []),
            ("hello", "texts/hello.txt", "text", "text:\uFEFFHello, reader", []),
            ("book/one", "books/one.json", "record", "text:{\"title\":\"One\"}", ["books"]),
            ("book/bad", "books/bad.json", "record", "text:{\"title\":", ["books"]));
        _loader = _bed.Loader(pack);
    }

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData("cover", 4, 3)]
    [InlineData("photo", 2, 5)]
    public void A_picture_loads_in_a_later_frame_onto_the_graphics_device(string key, int width, int height)
    {
        var calls = new List<AssetHandle<Sprite>>();
        var handle = _loader.LoadAssetAsync<Sprite>(key);
        handle.Completed += calls.Add;

        // Nothing may complete inside the load call itself, or a listener attached on the next
        // line would come too late for the normal callback.
        Assert.False(handle.IsDone);
        Assert.Equal(AsyncOperationStatus.None, handle.Status);
        _bed.RunFrames();

        Assert.Equal([handle], calls);
        Assert.Equal(AsyncOperationStatus.Succeeded, handle.Status);
        Assert.Equal((width, height), ((int)handle.Result!.Width, (int)handle.Result.Height));
        Assert.Equal(1, _bed.Graphics.LiveTextureCount);

        handle.Release();
        Assert.Equal(0, _bed.Graphics.LiveTextureCount);
        Assert.Equal(0, _loader.LiveHandleCount);
    }

    [Theory]
    [InlineData("cover", 2, 2, 2)]
    [InlineData("photo", 2, 1, 2)]
    [InlineData("photo", 4, 2, 4)]
    [InlineData("cover", 64, 4, 3)]
    public void A_picture_asked_for_at_a_smaller_size_is_decoded_no_larger_and_never_enlarged(string key, int maxSide, int width, int height)
    {
        // The longer side is brought down to maxSide and the other follows, rounded. A 4x3 cover
        // at 2 gives 2 by 1.5, so 2x2; a 2x5 photo at 2 gives 0.8 by 2, so 1x2, and at 4 gives 1.6
        // by 4, so 2x4. A limit of 64 leaves the cover at 4x3.
        var handle = _loader.LoadPictureAsync(key, maxSide);
        _bed.RunUntilDone(handle);

        Assert.Equal(AsyncOperationStatus.Succeeded, handle.Status);
        Assert.Equal((width, height), ((int)handle.Result!.Width, (int)handle.Result.Height));
        handle.Release();
        Assert.Equal(0, _bed.Graphics.LiveTextureCount);
    }

    [Fact]
    public void One_picture_at_two_sizes_is_two_assets_each_freed_with_its_own_handles()
    {
        var whole = _loader.LoadAssetAsync<Sprite>("cover");
        var small = _loader.LoadPictureAsync("cover", 2);
        // Same key and same size, so this must share the texture of small. The full-size load is a
        // separate asset, which makes two textures for three handles.
        var smallAgain = _loader.LoadPictureAsync("cover", 2);
        _bed.RunUntilDone(whole);
        _bed.RunUntilDone(small);
        _bed.RunUntilDone(smallAgain);

        Assert.Equal(4, (int)whole.Result!.Width);
        Assert.Same(small.Result, smallAgain.Result);
        Assert.Equal(2, _bed.Graphics.LiveTextureCount);

        small.Release();
        smallAgain.Release();
        Assert.Equal(1, _bed.Graphics.LiveTextureCount);
        whole.Release();
        Assert.Equal(0, _loader.LoadedAssetCount);

        // An unknown key fails through the handle, not by an exception, and that handle still has
        // to be released to bring the live count to 0.
        var missing = _loader.LoadPictureAsync("no-such-key", 2);
        _bed.RunUntilDone(missing);
        Assert.Equal(AsyncOperationStatus.Failed, missing.Status);
        missing.Release();
        Assert.Equal(0, _loader.LiveHandleCount);
    }

    [Theory]
    [InlineData("garbage", "not a picture this app can read")]
    [InlineData("cut-short", "the picture is damaged")]
    [InlineData("gone", "the file is missing")]
    [InlineData("no-such-key", "no content pack has an asset with that key")]
    [InlineData("page-1", "it is of kind \"audio\"")]
    public void A_picture_that_cannot_be_had_fails_its_handle_with_a_logged_error(string key, string reason)
    {
        var calls = 0;
        var handle = _loader.LoadAssetAsync<Sprite>(key);
        handle.Completed += _ => calls++;

        // The second frame would show a repeated callback or a repeated log entry, as both are
        // expected exactly once.
        _bed.RunFrames(2);

        Assert.Equal(1, calls);
        Assert.True(handle.IsDone);
        Assert.Equal(AsyncOperationStatus.Failed, handle.Status);
        Assert.Null(handle.Result);
        Assert.Contains(reason, handle.Error);
        Assert.Equal(1, _bed.Errors($"\"{key}\""));
        Assert.Equal(0, _bed.Graphics.LiveTextureCount);

        handle.Release();
        Assert.Equal(0, _loader.LiveHandleCount);
        Assert.Equal(0, _loader.LoadedAssetCount);
    }

    [Fact]
    public void Handles_of_one_asset_share_it_and_the_last_release_frees_it()
    {
        var first = _loader.LoadAssetAsync<Sprite>("cover");
        _bed.RunFrames();
        // Asked for after the first load has ended, so this tests sharing an asset already loaded,
        // not joining a load under way.
        var second = _loader.LoadAssetAsync<Sprite>("cover");
        var other = _loader.LoadAssetAsync<Sprite>("photo");
        _bed.RunFrames();

        Assert.Same(first.Result, second.Result);
        Assert.Equal(2, _bed.Graphics.LiveTextureCount);
        Assert.Equal(3, _loader.LiveHandleCount);

        first.Release();
        // A released handle loses its result at once, although the texture lives on for the second
        // handle.
        Assert.False(first.IsValid());
        Assert.Null(first.Result);
        Assert.True(second.IsValid());
        Assert.Equal(2, _bed.Graphics.LiveTextureCount);

        second.Release();
        other.Release();
        Assert.Equal(0, _bed.Graphics.LiveTextureCount);
        Assert.Equal(0, _loader.LiveHandleCount);
        Assert.Equal(0, _loader.LoadedAssetCount);

        // Once freed, the asset must be loaded afresh; a stale entry left behind would show up
        // here as a failure or a missing texture.
        var again = _loader.LoadAssetAsync<Sprite>("cover");
        _bed.RunFrames();
        Assert.Equal(AsyncOperationStatus.Succeeded, again.Status);
        Assert.Equal(1, _bed.Graphics.LiveTextureCount);
        again.Release();
    }

    [Fact]
    public void Releasing_a_handle_twice_is_an_error_logged_once_and_leaves_the_other_handles_alone()
    {
        var keep = _loader.LoadAssetAsync<Sprite>("cover");
        var twice = _loader.LoadAssetAsync<Sprite>("cover");
        _bed.RunFrames();

        twice.Release();
        // Extra releases must not lower the asset's count. If they did, the texture would go while
        // keep still uses it, and the counts of 1 below would be 0.
        twice.Release();
        twice.Release();

        Assert.Equal(1, _bed.Errors("released more than once"));
        Assert.Equal(1, _loader.LiveHandleCount);
        Assert.Equal(1, _bed.Graphics.LiveTextureCount);
        Assert.NotNull(keep.Result);

        keep.Release();
        Assert.Equal(0, _bed.Graphics.LiveTextureCount);
    }

    [Fact]
    public void A_handle_released_before_its_load_ends_hears_nothing_and_leaves_no_texture()
    {
        var calls = 0;
        var handle = _loader.LoadAssetAsync<Sprite>("cover");
        handle.Completed += _ => calls++;
        handle.Release();

        // Two frames give the abandoned load time to end, so a late callback or a texture nobody
        // owns would be seen.
        _bed.RunFrames(2);

        Assert.Equal(0, calls);
        Assert.Equal(0, _bed.Graphics.LiveTextureCount);
        Assert.Equal(0, _loader.LoadedAssetCount);
    }

    [Fact]
    public void A_listener_added_after_the_end_is_called_in_the_next_frame_and_a_listener_that_throws_does_not_stop_the_others()
    {
        var heard = new List<string>();
        var handle = _loader.LoadAssetAsync<Sprite>("cover");
        // Added before the recording listener on purpose: the "early" entry proves that the
        // exception was caught and logged between the two calls.
        handle.Completed += _ => throw new InvalidOperationException("listener bug");
        handle.Completed += h => heard.Add("early " + h.Status);
        _bed.RunFrames();

        handle.Completed += h => heard.Add("late " + h.Status);
        // The late listener has not run yet. Adding it to a finished handle queues the call for
        // the next frame instead of calling it on the spot.
        Assert.Equal(["early Succeeded"], heard);
        _bed.RunFrames();

        Assert.Equal(["early Succeeded", "late Succeeded"], heard);
        Assert.True(_bed.Logger.Contains(LogLevel.Error, "listener bug"));
        handle.Release();
    }

    [Theory]
    [InlineData("page-1", 0.5f, ".ogg")]
    [InlineData("page-2", 0.25f, ".wav")]
    public void A_clip_loads_with_its_length_and_drops_its_data_with_its_last_handle(string key, float length, string fileType)
    {
        var handle = _loader.LoadAssetAsync<AudioClip>(key);
        _bed.RunFrames();

        // Kept in a local because the handle gives no result after its release, and the clip is
        // examined once more after that.
        var clip = handle.Result!;
        Assert.Equal(length, clip.Length, 0.01f);
        Assert.Equal(fileType, clip.FileType);
        Assert.True(clip.IsDataLoaded);
        Assert.True(File.Exists(clip.SourcePath));

        handle.Release();
        Assert.False(clip.IsDataLoaded);
    }

    [Fact]
    public void A_damaged_sound_fails_its_handle()
    {
        // The content starts with the Ogg page marker "OggS" but has no valid page after it, so a
        // check of the first four bytes alone would not refuse it.
        var handle = _loader.LoadAssetAsync<AudioClip>("noise");
        _bed.RunFrames();

        Assert.Equal(AsyncOperationStatus.Failed, handle.Status);
        Assert.Equal(1, _bed.Errors("\"noise\""));
        handle.Release();
    }

    [Fact]
    public void Text_loads_without_its_byte_order_mark_and_records_load_through_a_registered_reader()
    {
        // The reader is tied to the record kind and turns the file's text into a Record. An
        // exception from it, such as the one JsonDocument.Parse throws on the cut-off "book/bad",
        // becomes a failed handle with one logged error.
        _loader.RegisterReader(text => new Record(System.Text.Json.JsonDocument.Parse(text.Text).RootElement.GetProperty("title").GetString()!), AssetKinds.Record);
        var hello = _loader.LoadAssetAsync<TextAsset>("hello");
        var one = _loader.LoadAssetAsync<Record>("book/one");
        var bad = _loader.LoadAssetAsync<Record>("book/bad");
        // The file exists and has text, but its kind is "text", which the registered reader does
        // not accept.
        var wrongKind = _loader.LoadAssetAsync<Record>("hello");
        _bed.RunFrames();

        Assert.Equal("Hello, reader", hello.Result!.Text);
        Assert.Equal("One", one.Result!.Title);
        Assert.Equal(AsyncOperationStatus.Failed, bad.Status);
        Assert.Equal(AsyncOperationStatus.Failed, wrongKind.Status);
        Assert.Equal(1, _bed.Errors("\"book/bad\""));
        foreach (var handle in new AssetHandle[] { hello, one, bad, wrongKind })
        {
            handle.Release();
        }

        Assert.Equal(0, _loader.LiveHandleCount);
    }

    [Fact]
    public void A_type_without_a_reader_fails_its_handle()
    {
        // The entry and its file are good. The load fails only because this test registers no
        // reader for Record.
        var handle = _loader.LoadAssetAsync<Record>("book/one");
        _bed.RunFrames();

        Assert.Equal(AsyncOperationStatus.Failed, handle.Status);
        Assert.Contains("that type of asset cannot be loaded", handle.Error);
        handle.Release();
    }

    [Theory]
    [InlineData("books", new[] { "book/one", "book/bad" })]
    [InlineData("narration", new[] { "page-1", "page-2" })]
    [InlineData("nobody-uses-this", new string[0])]
    public void Locations_with_a_label_arrive_in_catalogue_order_and_load_like_keys(string label, string[] keys)
    {
        // A label that no entry carries is no error: the handle succeeds with an empty list,
        // unlike an unknown key, which fails.
        var handle = _loader.LoadResourceLocationsAsync(label);
        Assert.False(handle.IsDone);
        _bed.RunFrames();

        Assert.Equal(AsyncOperationStatus.Succeeded, handle.Status);
        Assert.Equal(keys, handle.Result!.Select(l => l.Key));
        // Loads by location instead of by key. The sounds are asked for as text too, so only the
        // end of each load is checked, not its success.
        var loads = handle.Result!.Select(l => _loader.LoadAssetAsync<TextAsset>(l)).ToList();
        _bed.RunFrames();
        Assert.All(loads, l => Assert.True(l.IsDone));

        handle.Release();
        loads.ForEach(l => l.Release());
        Assert.Equal(0, _loader.LiveHandleCount);
    }

    private sealed record Record(string Title);
}

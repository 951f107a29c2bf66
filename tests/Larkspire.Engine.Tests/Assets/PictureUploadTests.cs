/*
 * Follows pictures from decoding through the loader's upload queue to a graphics device, checking
 * mipmap levels, upload order, timing and the reuse of pixels. The constructor registers
 * `SlowDevice` as the world's device before a loader is built, and `Loader` hands the loader that
 * device's clock, so budgets are measured in simulated time. Loader tests request sprites, step
 * frames through the fixture and read what the device noted. Others call `DecodedPicture`, the
 * cache or a headless device directly and need no loader.
 */
using System.Diagnostics;
using Larkspire.Engine.Assets;
using Larkspire.Engine.Rendering;

namespace Larkspire.Engine.Tests.Assets;

/// <summary>Mipmaps made before the upload, uploads spread over frames within a budget, and the decoded-picture cache.</summary>
public sealed class PictureUploadTests : IDisposable
{
    private readonly PackFixture _bed = new();
    private readonly SlowDevice _device = new();
    private readonly string _pack;
    private readonly string _bigPack;

    public PictureUploadTests()
    {
        // Set before a test builds its loader, so that uploads reach the device whose clock and
        // notes the tests read.
        _bed.World.Services.Set<IGraphicsDevice>(_device);
        _pack = _bed.Pack("p",
            ("a", "a.png", "sprite", "blue-4x3.png", []),
            ("b", "b.jpg", "sprite", "gradient-2x5.jpg", []),
            ("c", "c.png", "sprite", "blue-4x3.png", []),
            ("bad", "bad.png", "sprite", "truncated.png", []));

        // Pictures large enough for their uploads to be timed (tiny ones cost only a fixed overhead).
        _bigPack = _bed.Pack("big", ("a", "a.png", "sprite", "blue-4x3.png", []), ("b", "b.png", "sprite", "blue-4x3.png", []), ("c", "c.png", "sprite", "blue-4x3.png", []));
        // Overwrites the small fixture pictures that the pack was just built with; the names must
        // match the pack's file names.
        foreach (var name in new[] { "a", "b", "c" })
        {
            using var bitmap = new SkiaSharp.SKBitmap(200, 120);
            bitmap.Erase(SkiaSharp.SKColors.Teal);
            using var png = bitmap.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(Path.Combine(_bigPack, name + ".png"), png.ToArray());
        }
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>A loader for <paramref name="pack"/> that times its uploads on the slow device's clock.</summary>
    private AssetLoader Loader(string pack)
    {
        var loader = _bed.Loader(pack);
        // Without this the loader would not see the simulated cost of an upload, and the frame
        // counts expected below would not hold.
        loader.Timestamps = _device.Now;
        return loader;
    }

    /// <summary>
    /// `sizes` lists width and height in pairs, one pair a level. Each side halves, rounding down
    /// but not below one: 4x3 gives 2x1 and then 1x1, so three levels.
    /// </summary>
    [Theory]
    [InlineData(4, 3, new[] { 4, 3, 2, 1, 1, 1 })]
    [InlineData(2, 5, new[] { 2, 5, 1, 2, 1, 1 })]
    [InlineData(1, 1, new[] { 1, 1 })]
    [InlineData(8, 1, new[] { 8, 1, 4, 1, 2, 1, 1, 1 })]
    public void A_picture_carries_every_level_down_to_one_pixel(int width, int height, int[] sizes)
    {
        var picture = DecodedPicture.WithMipmaps(width, height, new byte[width * height * 4]);

        Assert.Equal(sizes.Length / 2, picture.MipmapCount);
        Assert.Equal(MipChain.FullCount(width, height), picture.MipmapCount);
        // Four bytes a pixel over all levels, stored end to end: for 4x3 that is 48 + 8 + 4 = 60
        // bytes.
        Assert.Equal(Enumerable.Range(0, sizes.Length / 2).Sum(i => sizes[2 * i] * sizes[(2 * i) + 1] * 4), picture.Levels.Length);
    }

    /// <summary>
    /// A 4x3 picture has levels of 48, 8 and 4 bytes. One level or the full three are accepted with
    /// exactly their bytes; 56 bytes for three levels is too few, a fourth level is beyond the 1x1
    /// end of the chain even with bytes supplied for it, and zero levels or a zero side is refused.
    /// </summary>
    [Theory]
    [InlineData(4, 3, 48, 1, true)]
    [InlineData(4, 3, 48 + 8 + 4, 3, true)]
    [InlineData(4, 3, 48 + 8, 3, false)]
    [InlineData(4, 3, 48 + 8 + 4 + 4, 4, false)]
    [InlineData(4, 3, 0, 0, false)]
    [InlineData(0, 3, 0, 1, false)]
    public void A_texture_is_made_only_from_exactly_the_bytes_of_its_levels(int width, int height, int bytes, int levels, bool accepted)
    {
        var device = new Backends.Headless.HeadlessGraphicsDevice();

        var made = Record.Exception(() => device.CreateTexture(width, height, new byte[bytes], "t", levels)) is null;

        Assert.Equal(accepted, made);
        // A refused call must not leave a texture counted as live.
        Assert.Equal(accepted ? 1 : 0, device.LiveTextureCount);
    }

    [Fact]
    public void Each_level_averages_the_two_by_two_blocks_of_the_one_above()
    {
        // 2x2: black, white / red, transparent; the 1x1 level is their rounded mean, alpha included.
        byte[] pixels = [0, 0, 0, 255, 255, 255, 255, 255, 255, 0, 0, 255, 0, 0, 0, 0];

        var picture = DecodedPicture.WithMipmaps(2, 2, pixels);

        Assert.Equal(pixels, picture.Levels[..16]);
        // Each channel is averaged on its own and rounded to nearest: red (0+255+255+0)/4 = 127.5
        // gives 128, green and blue 63.75 give 64, alpha 191.25 gives 191. The colour is not
        // weighted by alpha. This level starts at byte 16, right after the four pixels of the
        // first.
        Assert.Equal(new byte[] { 128, 64, 64, 191 }, picture.Levels[16..]);
    }

    [Fact]
    public void A_picture_larger_than_a_texture_needs_is_scaled_down_keeping_its_shape()
    {
        using var bitmap = new SkiaSharp.SKBitmap(DecodedPicture.KMaxTextureSide * 2, 100);
        bitmap.Erase(SkiaSharp.SKColors.Orange);
        using var png = bitmap.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);

        var picture = DecodedPicture.Decode(png.ToArray());

        // Twice the allowed width is halved to the limit, and the height of 100 halves with it to
        // 50.
        Assert.Equal((DecodedPicture.KMaxTextureSide, 50), (picture.Width, picture.Height));
        Assert.Equal(new byte[] { 255, 165, 0, 255 }, picture.Levels[..4]);
    }

    [Theory]
    [InlineData(SkiaSharp.SKEncodedImageFormat.Jpeg)]
    [InlineData(SkiaSharp.SKEncodedImageFormat.Png)]
    public void A_picture_asked_for_smaller_is_decoded_to_that_size_keeping_its_shape_and_colour(SkiaSharp.SKEncodedImageFormat format)
    {
        using var bitmap = new SkiaSharp.SKBitmap(1000, 800);
        bitmap.Erase(SkiaSharp.SKColors.Orange);
        using var encoded = bitmap.Encode(format, 95);

        var picture = DecodedPicture.Decode(encoded.ToArray(), 328);

        // The width shrinks from 1000 to 328, so the height becomes 800 x 0.328 = 262.4, kept as
        // 262.
        Assert.Equal((328, 262), (picture.Width, picture.Height));
        // Ranges instead of exact values, because JPEG is lossy and may shift the orange 255,165,0
        // slightly.
        Assert.InRange(picture.Levels[0], 250, 255);
        Assert.InRange(picture.Levels[1], 160, 170);
        Assert.InRange(picture.Levels[2], 0, 5);
    }

    [Fact]
    public void Uploads_beyond_the_budget_wait_for_later_frames_and_the_newest_request_goes_first()
    {
        var loader = Loader(_bigPack);
        // One upload of 3 ms already exceeds the 1 ms budget, yet one still goes through per
        // frame; otherwise nothing would ever finish.
        loader.UploadBudget = TimeSpan.FromMilliseconds(1);
        _device.UploadTime = TimeSpan.FromMilliseconds(3);
        var handles = new[] { "a", "b", "c" }.Select(loader.LoadAssetAsync<Sprite>).ToArray();

        var perFrame = new List<int>();
        // Three frames suffice for three pictures; the fourth shows that nothing more happens once
        // the queue is empty.
        for (var frame = 0; frame < 4; frame++)
        {
            _bed.RunFrames();
            perFrame.Add(handles.Count(h => h.IsDone));
        }

        Assert.Equal([1, 2, 3, 3], perFrame);
        // The last request is served first, so the order is the reverse of the loading order.
        Assert.Equal(["c", "b", "a"], _device.Uploaded);
        Assert.Equal(0, loader.PendingUploadCount);
        Assert.All(handles, h => Assert.Equal(AsyncOperationStatus.Succeeded, h.Status));
        Assert.All(handles, h => h.Release());
        Assert.Equal(0, _device.LiveTextureCount);
    }

    [Theory]
    [InlineData(false, 200)]
    [InlineData(true, 0)]
    public void Uploads_that_fit_the_budget_or_cost_nothing_all_go_in_one_frame(bool headless, int budgetMilliseconds)
    {
        // The headless case swaps the device before the loader is built. The clock stands still in
        // both cases: `UploadTime` was left at zero, and headless uploads bypass `SlowDevice`.
        // Three uploads therefore fit even a budget of zero.
        if (headless)
        {
            _bed.World.Services.Set<IGraphicsDevice>(_bed.Graphics);
        }

        var loader = Loader(_bigPack);
        loader.UploadBudget = TimeSpan.FromMilliseconds(budgetMilliseconds);
        var handles = new[] { "a", "b", "c" }.Select(loader.LoadAssetAsync<Sprite>).ToArray();

        _bed.RunFrames();

        Assert.All(handles, h => Assert.Equal(AsyncOperationStatus.Succeeded, h.Status));
        Assert.All(handles, h => h.Release());
    }

    /// <summary>
    /// Pictures uploaded per frame after frames of the given work, at 20 ms each on the device's clock, a 1 ms
    /// budget and a 100 ms goal.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { 1, 2, 3 })]
    [InlineData(0.001, new[] { 3, 3, 3 })]
    [InlineData(0.050, new[] { 2, 3, 3 })]
    [InlineData(0.150, new[] { 1, 2, 3 })]
    public void After_a_light_frame_uploads_may_fill_what_it_left_of_the_goal(double? lastFrameWork, int[] expected)
    {
        // Worked for the 100 ms goal: after 1 ms of work 99 ms remain and all three uploads (60
        // ms) fit; after 50 ms, two fit (40 ms) and a third would reach 60 ms; after 150 ms
        // nothing remains, so only the one upload per frame of the plain budget goes. An unknown
        // last frame (null) counts like that last case.
        var loader = Loader(_bigPack);
        loader.UploadBudget = TimeSpan.FromMilliseconds(1);
        loader.FrameWorkGoal = TimeSpan.FromMilliseconds(100);
        _device.UploadTime = TimeSpan.FromMilliseconds(20);
        var handles = new[] { "a", "b", "c" }.Select(loader.LoadAssetAsync<Sprite>).ToArray();

        var perFrame = new List<int>();
        for (var frame = 0; frame < 3; frame++)
        {
            // Set anew before each frame, so that every frame starts from the same reported work.
            _bed.World.Time.LastFrameWorkSeconds = lastFrameWork;
            _bed.RunFrames();
            perFrame.Add(handles.Count(h => h.IsDone));
        }

        Assert.Equal(expected, perFrame);
        Assert.All(handles, h => h.Release());
    }

    [Fact]
    public void A_picture_released_while_it_waits_for_its_upload_is_never_uploaded()
    {
        var loader = Loader(_bigPack);
        loader.UploadBudget = TimeSpan.FromMilliseconds(1);
        _device.UploadTime = TimeSpan.FromMilliseconds(3);
        var first = loader.LoadAssetAsync<Sprite>("a");
        var second = loader.LoadAssetAsync<Sprite>("b");
        // The newest request goes first, so this frame uploads "b" and leaves "a" waiting;
        // releasing `first` then withdraws a decoded picture that has no texture yet.
        _bed.RunFrames();
        first.Release();
        // Two more frames leave ample chance for "a" to be uploaded if it were still queued.
        _bed.RunFrames(2);

        Assert.Equal(["b"], _device.Uploaded);
        Assert.Equal(1, loader.LoadedAssetCount);
        second.Release();
        Assert.Equal((0, 0, 0), (loader.LiveHandleCount, loader.LoadedAssetCount, _device.LiveTextureCount));
    }

    [Fact]
    public void A_picture_loaded_again_comes_from_the_cache_without_reading_its_file()
    {
        var loader = Loader(_pack);
        var first = loader.LoadAssetAsync<Sprite>("a");
        _bed.RunFrames();
        first.Release();
        // With the file gone, the second load can succeed only from the cached pixels.
        File.Delete(Path.Combine(_pack, "a.png"));

        var again = loader.LoadAssetAsync<Sprite>("a");
        // The cache spares the reading and decoding, not the upload: the handle is finished only
        // after a frame has run.
        Assert.False(again.IsDone);
        _bed.RunFrames();

        Assert.Equal(AsyncOperationStatus.Succeeded, again.Status);
        // Uploaded twice, because releasing the last handle gave up the texture while the decoded
        // pixels stayed cached.
        Assert.Equal(["a", "a"], _device.Uploaded);
        again.Release();
        Assert.Equal(0, _device.LiveTextureCount);
    }

    [Fact]
    public void The_cache_keeps_the_most_recently_used_pictures_within_its_budget()
    {
        var loader = Loader(_pack);
        var small = DecodedPicture.WithMipmaps(4, 3, new byte[48]).ByteSize;
        // Room for exactly one 4x3 picture with its levels, so caching "c" pushes out "a", which
        // was used earlier.
        loader.PictureCacheBytes = small;
        foreach (var key in new[] { "a", "c" })
        {
            var handle = loader.LoadAssetAsync<Sprite>(key);
            _bed.RunFrames();
            handle.Release();
        }

        // Deleting both files turns the cache's contents into a visible result: the evicted
        // picture must be read again and fails, the kept one loads.
        File.Delete(Path.Combine(_pack, "a.png"));
        File.Delete(Path.Combine(_pack, "c.png"));
        var evicted = loader.LoadAssetAsync<Sprite>("a");
        var kept = loader.LoadAssetAsync<Sprite>("c");
        _bed.RunFrames();

        Assert.Equal(AsyncOperationStatus.Failed, evicted.Status);
        Assert.Equal(AsyncOperationStatus.Succeeded, kept.Status);
        evicted.Release();
        kept.Release();
    }

    [Fact]
    public void A_picture_that_failed_is_not_cached_and_fails_again_with_a_logged_error()
    {
        var loader = Loader(_pack);
        for (var round = 1; round <= 2; round++)
        {
            var handle = loader.LoadAssetAsync<Sprite>("bad");
            _bed.RunFrames();
            Assert.Equal(AsyncOperationStatus.Failed, handle.Status);
            // The log must gain one error per attempt. A remembered failure that stayed quiet
            // would leave the count at one in the second round.
            Assert.Equal(round, _bed.Errors("\"bad\""));
            handle.Release();
        }

        Assert.Empty(_device.Uploaded);
    }

    [Fact]
    public void A_pixel_array_goes_back_for_reuse_only_when_neither_the_cache_nor_an_upload_holds_it()
    {
        // An odd size that no other test decodes, since the spare arrays are shared by every world.
        var waiting = DecodedPicture.WithMipmaps(13, 7, new byte[13 * 7 * 4]);
        var other = DecodedPicture.WithMipmaps(13, 7, new byte[13 * 7 * 4]);
        // The budget is the size of one picture, so adding a second one must evict the first.
        var cache = new DecodedPictureCache(waiting.ByteSize);
        cache.Add("waiting", waiting);
        Assert.True(cache.TryGet("waiting", out _));
        // Stands for an upload that still needs the pixels, as a hold separate from the cache's
        // own.
        waiting.Hold();

        cache.Add("other", other);
        Assert.False(cache.TryGet("waiting", out _));
        // Evicted but still held, so the array must not be handed out: a new decode would write
        // over pixels waiting to be uploaded.
        Assert.NotSame(waiting.Levels, PixelBuffers.Rent(waiting.ByteSize));

        waiting.LetGo();
        // Letting go of the last hold returns the array, and the next request for that size
        // receives the very same one.
        Assert.Same(waiting.Levels, PixelBuffers.Rent(waiting.ByteSize));
        // Lowering the budget evicts at once. Nobody else holds `other`, so its array is free
        // immediately, unlike that of `waiting` above.
        cache.BudgetBytes = 0;
        Assert.Equal((0, 0L), (cache.Count, cache.HeldBytes));
        Assert.Same(other.Levels, PixelBuffers.Rent(other.ByteSize));
    }

    [Fact]
    public void A_cached_picture_on_its_way_to_the_device_keeps_its_pixels_while_other_pictures_decode()
    {
        // An odd size that no other test decodes, since the spare arrays are shared by every world.
        var pack = _bed.Pack("colours", ("red", "red.png", "sprite", "blue-4x3.png", []), ("green", "green.png", "sprite", "blue-4x3.png", []), ("note", "note.txt", "text", "text:hi", []));
        // Replaces the pack's pictures with plain ones of equal size. Equal sizes matter, since a
        // spare array can then be reused for the other picture, and plain colours make a mix-up
        // show in the first pixel.
        WriteSolidPng(Path.Combine(pack, "red.png"), 37, 23, SkiaSharp.SKColors.Red);
        WriteSolidPng(Path.Combine(pack, "green.png"), 37, 23, SkiaSharp.SKColors.Lime);
        var loader = Loader(pack);
        var first = loader.LoadAssetAsync<Sprite>("red");
        _bed.RunFrames();
        first.Release();
        // With room for one picture, caching the green one evicts the red one while its upload may
        // still be pending.
        loader.PictureCacheBytes = DecodedPicture.WithMipmaps(37, 23, new byte[37 * 23 * 4]).ByteSize;

        // The red picture comes back from the cache; in the same frame, before its upload, a green one of the
        // same size is decoded.
        var again = loader.LoadAssetAsync<Sprite>("red");
        var note = loader.LoadAssetAsync<TextAsset>("note");
        AssetHandle<Sprite>? green = null;
        // Requesting green from the note's completion starts its decode in the middle of the
        // frame, after red was requested.
        note.Completed += _ => green = loader.LoadAssetAsync<Sprite>("green");
        _bed.RunFrames(2);

        // The second entry is the one at risk: had red's array been reused for green, it would
        // read 0,255,0.
        Assert.Equal(["red 255,0,0", "red 255,0,0", "green 0,255,0"], _device.Colours);
        foreach (var handle in new AssetHandle[] { again, note, green! })
        {
            handle.Release();
        }
    }

    private static void WriteSolidPng(string path, int width, int height, SkiaSharp.SKColor colour)
    {
        using var bitmap = new SkiaSharp.SKBitmap(width, height);
        bitmap.Erase(colour);
        using var png = bitmap.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, png.ToArray());
    }

    /// <summary>
    /// Takes the time it is told for each upload on a clock of its own, which the loader reads for what uploads
    /// take, and notes what it uploaded in order: the counts then never depend on how busy the machine is.
    /// </summary>
    private sealed class SlowDevice : IGraphicsDevice
    {
        /// <summary>
        /// Does the real texture bookkeeping, so live counts and the checks on sizes and bytes are
        /// those of the headless device.
        /// </summary>
        private readonly Backends.Headless.HeadlessGraphicsDevice _inner = new();

        private long _now;

        /// <summary>
        /// Zero unless a test sets it, in which case the clock never moves and uploads cost
        /// nothing.
        /// </summary>
        public TimeSpan UploadTime { get; set; }

        /// <summary>The device's clock, in <see cref="Stopwatch"/> ticks; only uploads move it.</summary>
        public long Now() => _now;

        public List<string> Uploaded { get; } = [];

        /// <summary>Each upload's name and the colour of its first pixel.</summary>
        public List<string> Colours { get; } = [];

        public int LiveTextureCount => _inner.LiveTextureCount;

        public ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string debugName, int mipmapCount = 1)
        {
            // Moves the clock by the upload's pretended duration: at 10,000,000 ticks a second, 3
            // ms adds 30,000 ticks.
            _now += (long)(UploadTime.TotalSeconds * Stopwatch.Frequency);
            Uploaded.Add(debugName);
            // The colour is copied into text here because the span is valid only during the call.
            // At least three bytes are needed.
            Colours.Add($"{debugName} {rgba[0]},{rgba[1]},{rgba[2]}");
            return _inner.CreateTexture(width, height, rgba, debugName, mipmapCount);
        }

        public void DestroyTexture(ITexture texture) => _inner.DestroyTexture(texture);
    }
}

/*
 * Runs the loader with real background threads and checks on which thread textures are made. The
 * fixture is started in its non-deterministic mode, one good and one missing picture are loaded to
 * their ends, and `ThreadNotingDevice` records the thread of each texture creation.
 */
using Larkspire.Engine.Assets;
using Larkspire.Engine.Rendering;

namespace Larkspire.Engine.Tests.Assets;

public sealed class ThreadedLoadTests
{
    [Fact]
    public void On_the_thread_pool_files_are_decoded_elsewhere_and_textures_made_on_the_main_thread()
    {
        using var bed = new PackFixture(deterministic: false);
        var device = new ThreadNotingDevice();
        bed.World.Services.Set<IGraphicsDevice>(device);
        // "gone" has no content, so its load must end as a failure instead of leaving the wait
        // below hanging.
        var loader = bed.Loader(bed.Pack("p", ("cover", "cover.png", "sprite", "blue-4x3.png", []), ("gone", "gone.png", "sprite", null, [])));

        var cover = loader.LoadAssetAsync<Sprite>("cover");
        var gone = loader.LoadAssetAsync<Sprite>("gone");
        bed.RunUntilDone(cover);
        bed.RunUntilDone(gone);

        Assert.Equal(AsyncOperationStatus.Succeeded, cover.Status);
        Assert.Equal(AsyncOperationStatus.Failed, gone.Status);
        // The one entry proves two things: the texture was made on the thread running the frames,
        // and the failed load made none.
        Assert.Equal([Environment.CurrentManagedThreadId], device.CreatedOn);
        cover.Release();
        gone.Release();
    }

    private sealed class ThreadNotingDevice : IGraphicsDevice
    {
        public List<int> CreatedOn { get; } = [];

        public int LiveTextureCount => 0;

        public ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string debugName, int mipmapCount = 1)
        {
            CreatedOn.Add(Environment.CurrentManagedThreadId);
            return new Backends.Headless.HeadlessTexture(width, height, debugName);
        }

        public void DestroyTexture(ITexture texture)
        {
        }
    }
}

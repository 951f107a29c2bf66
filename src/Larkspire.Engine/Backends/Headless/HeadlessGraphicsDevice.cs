/*
 * Hands out textures that hold no pixels and tracks the ones still alive in a set. CreateTexture
 * checks the arguments, then adds to the set; DestroyTexture removes from it and marks the texture
 * destroyed, so the live count falls back to zero once everything made has been destroyed.
 */
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;

namespace Larkspire.Engine.Backends.Headless;

/// <summary>Keeps textures' sizes only, and counts them so tests can check that nothing leaks.</summary>
public sealed class HeadlessGraphicsDevice : IGraphicsDevice
{
    private readonly HashSet<HeadlessTexture> _live = [];

    public int LiveTextureCount => _live.Count;

    public bool UploadsTakeTime => false;

    public IReadOnlyCollection<HeadlessTexture> LiveTextures => _live;

    public ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string debugName, int mipmapCount = 1)
    {
        // The sizes are tested first, so the mip chain sums only see positive ones. One level of
        // 4x4 RGBA needs 64 bytes.
        if (width <= 0 || height <= 0 || mipmapCount < 1 || mipmapCount > MipChain.FullCount(width, height)
            || rgba.Length != MipChain.ByteSize(width, height, mipmapCount))
        {
            throw new ArgumentException($"{debugName}: {rgba.Length} bytes are not {mipmapCount} level(s) of {width}x{height} RGBA pixels");
        }

        var texture = new HeadlessTexture(width, height, debugName) { IsOpaque = OpaquePixels.All(rgba, width, height) };
        _live.Add(texture);
        return texture;
    }

    public void DestroyTexture(ITexture texture)
    {
        // Remove both tests and takes out, so a second destroy ends here.
        if (texture is not HeadlessTexture headless || !_live.Remove(headless))
        {
            Log.Error($"The texture {texture} was destroyed twice or belongs to another device");
            return;
        }

        headless.IsDestroyed = true;
    }
}

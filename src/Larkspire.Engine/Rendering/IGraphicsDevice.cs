namespace Larkspire.Engine.Rendering;

/// <summary>Creates and frees textures. Main thread only: decode pictures elsewhere, upload here.</summary>
public interface IGraphicsDevice
{
    int LiveTextureCount { get; }

    /// <summary>
    /// Uploads tightly packed 8-bit RGBA pixels. With one level the device makes the smaller levels itself;
    /// with more, <paramref name="rgba"/> holds them all, each half the one before (rounded down, at least 1).
    /// </summary>
    ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string debugName, int mipmapCount = 1);

    void DestroyTexture(ITexture texture);
}

namespace Larkspire.Engine.Rendering;

/// <summary>Creates and frees textures. Main thread only: decode pictures elsewhere, upload here.</summary>
public interface IGraphicsDevice
{
    int LiveTextureCount { get; }

    /// <summary>Uploads tightly packed 8-bit RGBA pixels.</summary>
    ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string debugName);

    void DestroyTexture(ITexture texture);
}

namespace Larkspire.Engine.Rendering;

/// <summary>Creates and frees textures. Main thread only: decode pictures elsewhere, upload here.</summary>
public interface IGraphicsDevice
{
    int LiveTextureCount { get; }

    /// <summary>
    /// False for a device whose uploads cost the main thread nothing worth budgeting (one that keeps sizes only):
    /// the loader then uploads everything waiting at once, so a run without a window does not depend on timing.
    /// </summary>
    bool UploadsTakeTime => true;

    /// <summary>
    /// Uploads tightly packed 8-bit RGBA pixels. With one level the device makes the smaller levels itself;
    /// with more, <paramref name="rgba"/> holds them all, each half the one before (rounded down, at least 1).
    /// </summary>
    ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string debugName, int mipmapCount = 1);

    void DestroyTexture(ITexture texture);
}

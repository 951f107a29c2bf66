using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Larkspire.Engine.Backends.Raylib;

/// <summary>
/// Uploads decoded pictures to the GPU, with mipmaps so covers stay smooth when drawn small. Pictures come with
/// their levels made off the main thread; the GPU builds them only for a single level handed in.
/// <para>
/// A texture with its levels let go of is kept, up to <see cref="KSpareBytes"/>, for the next picture of the
/// same size: the pages of a book and the covers of a shelf mostly share one. Writing into it costs the main
/// thread the copy alone, where a new texture also pays for fresh memory (on software OpenGL, up to 8 ms for
/// a page instead of under 1).
/// </para>
/// </summary>
public sealed class RaylibGraphicsDevice : IGraphicsDevice, IDisposable
{
    /// <summary>
    /// At most this much texture memory waits, unused, for a picture of its size; the oldest goes first. A reader
    /// holds up to eight page pictures at a time (a spread, the spreads either side of it and the one a jump
    /// brings in) and lets four go together when a jump lands: this keeps eight pages of 1080x1080 (about 6 MiB
    /// each with their levels), where a third less let some go, and the next jump paid for fresh memory.
    /// </summary>
    public const long KSpareBytes = 48L * 1024 * 1024;

    private readonly int _mainThread = Environment.CurrentManagedThreadId;
    private readonly HashSet<RaylibTexture> _live = [];
    private readonly LinkedList<Texture2D> _spare = [];
    private long _spareBytes;

    public int LiveTextureCount => _live.Count;

    /// <summary>How many pictures went into a kept texture instead of a new one.</summary>
    public int ReusedTextureCount { get; private set; }

    /// <summary>How many textures wait for a picture of their size.</summary>
    public int SpareTextureCount => _spare.Count;

    public unsafe ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string debugName, int mipmapCount = 1)
    {
        RequireMainThread(debugName);
        if (width <= 0 || height <= 0 || mipmapCount < 1 || mipmapCount > MipChain.FullCount(width, height)
            || rgba.Length != MipChain.ByteSize(width, height, mipmapCount))
        {
            throw new ArgumentException($"{debugName}: {rgba.Length} bytes are not {mipmapCount} level(s) of {width}x{height} RGBA pixels");
        }

        if (mipmapCount > 1 && TakeSpare(width, height, mipmapCount) is { } spare)
        {
            if (TextureLevels.Replace(spare, rgba, mipmapCount))
            {
                ReusedTextureCount++;
                return Track(new RaylibTexture(spare, debugName) { IsOpaque = OpaquePixels.All(rgba, width, height) });
            }

            RL.UnloadTexture(spare);
        }

        Texture2D handle;
        fixed (byte* pixels = rgba)
        {
            var image = new Image
            {
                Data = pixels,
                Width = width,
                Height = height,
                Mipmaps = mipmapCount,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            handle = RL.LoadTextureFromImage(image);
        }

        if (handle.Id == 0)
        {
            Log.Error($"The graphics card refused the texture {debugName} ({width}x{height})");
        }
        else
        {
            if (mipmapCount == 1)
            {
                RL.GenTextureMipmaps(ref handle);
            }

            RL.SetTextureFilter(handle, TextureFilter.Trilinear);
            RL.SetTextureWrap(handle, TextureWrap.Clamp);
        }

        return Track(new RaylibTexture(handle, debugName) { IsOpaque = handle.Id != 0 && OpaquePixels.All(rgba, width, height) });
    }

    private RaylibTexture Track(RaylibTexture texture)
    {
        _live.Add(texture);
        return texture;
    }

    /// <summary>A kept texture of exactly this size and number of levels, taken out of the spares; null when there is none.</summary>
    private Texture2D? TakeSpare(int width, int height, int mipmapCount)
    {
        for (var node = _spare.Last; node is not null; node = node.Previous)
        {
            if (node.Value is { } t && t.Width == width && t.Height == height && t.Mipmaps == mipmapCount)
            {
                _spare.Remove(node);
                _spareBytes -= ByteSize(t);
                return t;
            }
        }

        return null;
    }

    /// <summary>Keeps a texture whose levels all came from its picture (none made by the GPU) for reuse, or frees it.</summary>
    private void KeepOrUnload(Texture2D handle)
    {
        if (handle.Mipmaps <= 1 || ByteSize(handle) > KSpareBytes)
        {
            RL.UnloadTexture(handle);
            return;
        }

        _spare.AddLast(handle);
        _spareBytes += ByteSize(handle);
        while (_spareBytes > KSpareBytes && _spare.First is { } oldest)
        {
            _spare.RemoveFirst();
            _spareBytes -= ByteSize(oldest.Value);
            RL.UnloadTexture(oldest.Value);
        }
    }

    private static long ByteSize(Texture2D t) => MipChain.ByteSize(t.Width, t.Height, t.Mipmaps);

    public void DestroyTexture(ITexture texture)
    {
        RequireMainThread(texture.ToString() ?? "texture");
        if (texture is not RaylibTexture raylib || !_live.Remove(raylib))
        {
            Log.Error($"The texture {texture} was destroyed twice or belongs to another device");
            return;
        }

        if (raylib.Handle.Id != 0)
        {
            KeepOrUnload(raylib.Handle);
        }

        raylib.IsDestroyed = true;
    }

    /// <summary>Frees what is left before the window closes; the GPU context goes with it.</summary>
    public void Dispose()
    {
        foreach (var texture in _live.ToArray())
        {
            DestroyTexture(texture);
        }

        foreach (var spare in _spare)
        {
            RL.UnloadTexture(spare);
        }

        _spare.Clear();
        _spareBytes = 0;
    }

    private void RequireMainThread(string what)
    {
        if (Environment.CurrentManagedThreadId != _mainThread)
        {
            throw new InvalidOperationException($"{what}: textures are made and freed on the main thread only");
        }
    }
}

using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Larkspire.Engine.Backends.Raylib;

/// <summary>
/// Uploads decoded pictures to the GPU, with mipmaps so covers stay smooth when drawn small. Pictures come with
/// their levels made off the main thread; the GPU builds them only for a single level handed in.
/// </summary>
public sealed class RaylibGraphicsDevice : IGraphicsDevice, IDisposable
{
    private readonly int _mainThread = Environment.CurrentManagedThreadId;
    private readonly HashSet<RaylibTexture> _live = [];

    public int LiveTextureCount => _live.Count;

    public unsafe ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string debugName, int mipmapCount = 1)
    {
        RequireMainThread(debugName);
        if (width <= 0 || height <= 0 || mipmapCount < 1 || mipmapCount > MipChain.FullCount(width, height)
            || rgba.Length != MipChain.ByteSize(width, height, mipmapCount))
        {
            throw new ArgumentException($"{debugName}: {rgba.Length} bytes are not {mipmapCount} level(s) of {width}x{height} RGBA pixels");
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

        var texture = new RaylibTexture(handle, debugName) { IsOpaque = handle.Id != 0 && OpaquePixels.All(rgba, width, height) };
        _live.Add(texture);
        return texture;
    }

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
            RL.UnloadTexture(raylib.Handle);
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
    }

    private void RequireMainThread(string what)
    {
        if (Environment.CurrentManagedThreadId != _mainThread)
        {
            throw new InvalidOperationException($"{what}: textures are made and freed on the main thread only");
        }
    }
}

using System.Runtime.InteropServices;
using Larkspire.Engine.Hosting.Fonts;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Larkspire.Engine.Backends.Raylib;

/// <summary>
/// One texture of glyph cells, white with the glyphs' coverage as alpha (as Raylib's own font atlases are).
/// Cells are added one at a time and uploaded on their own, so a page fills up as new text appears.
/// </summary>
internal sealed unsafe class RaylibGlyphPage : IDisposable
{
    public const int KSide = 1024;

    private readonly GlyphShelves _shelves = new(KSide, KSide);

    private RaylibGlyphPage(Texture2D texture) => Texture = texture;

    public Texture2D Texture { get; }

    /// <summary>An empty page; null when the texture cannot be made.</summary>
    public static RaylibGlyphPage? Create()
    {
        var bytes = (nuint)(KSide * KSide * 2);
        var pixels = (byte*)NativeMemory.Alloc(bytes);
        try
        {
            new Span<ushort>(pixels, KSide * KSide).Fill(BitConverter.IsLittleEndian ? (ushort)0x00FF : (ushort)0xFF00);
            var image = new Image
            {
                Data = pixels,
                Width = KSide,
                Height = KSide,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedGrayAlpha,
            };
            var texture = RL.LoadTextureFromImage(image);
            if (texture.Id == 0)
            {
                return null;
            }

            RL.SetTextureFilter(texture, TextureFilter.Bilinear);
            return new RaylibGlyphPage(texture);
        }
        finally
        {
            NativeMemory.Free(pixels);
        }
    }

    /// <summary>
    /// Puts a cell of white-and-alpha pixels (two bytes each, rows of <paramref name="width"/>) on the page and
    /// returns where; null when the page has no room for it.
    /// </summary>
    public (int X, int Y)? Add(int width, int height, ReadOnlySpan<byte> grayAlpha)
    {
        if (_shelves.Place(width, height) is not { } at)
        {
            return null;
        }

        fixed (byte* pixels = grayAlpha)
        {
            RL.UpdateTextureRec(Texture, new Rectangle(at.X, at.Y, width, height), pixels);
        }

        return at;
    }

    public void Dispose() => RL.UnloadTexture(Texture);
}

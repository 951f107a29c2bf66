using Larkspire.Engine.Hosting.Fonts;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Larkspire.Engine.Backends.Raylib;

/// <summary>
/// One texture of glyph cells, white with the glyphs' coverage as alpha (as Raylib's own font atlases are),
/// and its copy in memory. Glyphs are written into the copy as they come; the rows they touched go up to the
/// texture in one upload, before the text that needs them is drawn.
/// </summary>
internal sealed unsafe class RaylibGlyphPage : IDisposable
{
    public const int KSide = 1024;

    private readonly GlyphShelves _shelves = new(KSide, KSide);
    private readonly byte[] _pixels;
    private int _dirtyTop = int.MaxValue;
    private int _dirtyBottom;

    private RaylibGlyphPage(Texture2D texture, byte[] pixels)
    {
        Texture = texture;
        _pixels = pixels;
    }

    public Texture2D Texture { get; }

    /// <summary>An empty page; null when the texture cannot be made.</summary>
    public static RaylibGlyphPage? Create()
    {
        var pixels = GC.AllocateUninitializedArray<byte>(KSide * KSide * 2);
        fixed (byte* p = pixels)
        {
            new Span<ushort>(p, KSide * KSide).Fill(BitConverter.IsLittleEndian ? (ushort)0x00FF : (ushort)0xFF00);
            var image = new Image
            {
                Data = p,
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
            return new RaylibGlyphPage(texture, pixels);
        }
    }

    /// <summary>The top-left corner of a free cell of this size on the page; null when it has no room left.</summary>
    public (int X, int Y)? Reserve(int width, int height) => _shelves.Place(width, height);

    /// <summary>Writes a glyph's coverage (one byte a pixel, rows of <paramref name="width"/>) at a point of a reserved cell.</summary>
    public void Write(int x, int y, int width, int height, ReadOnlySpan<byte> coverage)
    {
        for (var row = 0; row < height; row++)
        {
            var at = (((y + row) * KSide) + x) * 2;
            var source = coverage.Slice(row * width, width);
            for (var column = 0; column < width; column++)
            {
                _pixels[at + (2 * column) + 1] = source[column];
            }
        }

        _dirtyTop = Math.Min(_dirtyTop, y);
        _dirtyBottom = Math.Max(_dirtyBottom, y + height);
    }

    /// <summary>Sends the rows written since the last upload to the texture.</summary>
    public void Upload()
    {
        if (_dirtyTop >= _dirtyBottom)
        {
            return;
        }

        fixed (byte* p = &_pixels[_dirtyTop * KSide * 2])
        {
            RL.UpdateTextureRec(Texture, new Rectangle(0, _dirtyTop, KSide, _dirtyBottom - _dirtyTop), p);
        }

        _dirtyTop = int.MaxValue;
        _dirtyBottom = 0;
    }

    public void Dispose() => RL.UnloadTexture(Texture);
}

using System.Runtime.InteropServices;
using Larkspire.Engine.Hosting.Fonts;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Larkspire.Engine.Backends.Raylib;

/// <summary>
/// One texture of glyph cells, white with the glyphs' coverage as alpha (as Raylib's own font atlases are).
/// The texture starts without contents. Cells are reserved as glyphs come and written to the texture
/// together: the new cells of one row in one upload, each with a border of white, transparent texels, so
/// whatever filtering reads at a glyph's edges is as it would be in a Raylib atlas.
/// </summary>
internal sealed unsafe class RaylibGlyphPage : IDisposable
{
    public const int KSide = 1024;

    private readonly GlyphShelves _shelves = new(KSide, KSide);
    private readonly List<Staged> _staged = [];
    private byte[] _buffer = [];

    private RaylibGlyphPage(Texture2D texture) => Texture = texture;

    public Texture2D Texture { get; }

    /// <summary>An empty page; null when the texture cannot be made.</summary>
    public static RaylibGlyphPage? Create()
    {
        var id = Rlgl.LoadTexture(null, KSide, KSide, PixelFormat.UncompressedGrayAlpha, 1);
        if (id == 0)
        {
            return null;
        }

        var texture = new Texture2D { Id = id, Width = KSide, Height = KSide, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        return new RaylibGlyphPage(texture);
    }

    /// <summary>
    /// Reserves a cell for a glyph of this size with <paramref name="padding"/> on every side and keeps its
    /// coverage (one byte a pixel, rows of <paramref name="width"/>, alive until <see cref="Upload"/>) for the
    /// next upload; where the glyph itself goes, or null when the page has no room for the cell.
    /// </summary>
    public (int X, int Y)? Stage(int width, int height, int padding, byte* coverage)
    {
        // An even width keeps every uploaded row a whole number of four-byte words.
        var cellWidth = (width + (2 * padding) + 1) & ~1;
        var cellHeight = height + (2 * padding);
        if (_shelves.Place(cellWidth, cellHeight) is not { } cell)
        {
            return null;
        }

        var glyph = (cell.X + padding, cell.Y + padding);
        _staged.Add(new Staged(cell.X, cell.Y, cellWidth, cellHeight, glyph.Item1, glyph.Item2, width, height, coverage));
        return glyph;
    }

    /// <summary>Writes the staged cells to the texture, one upload for each row of cells they are on.</summary>
    public void Upload()
    {
        var start = 0;
        while (start < _staged.Count)
        {
            var end = start + 1;
            while (end < _staged.Count && _staged[end].CellY == _staged[start].CellY)
            {
                end++;
            }

            UploadRow(start, end);
            start = end;
        }

        _staged.Clear();
    }

    public void Dispose() => RL.UnloadTexture(Texture);

    /// <summary>Cells placed one after another on a row sit side by side, so one rectangle holds them.</summary>
    private void UploadRow(int start, int end)
    {
        int left = KSide, right = 0, top = KSide, bottom = 0;
        for (var i = start; i < end; i++)
        {
            var s = _staged[i];
            left = Math.Min(left, Math.Max(0, s.CellX - 2));
            right = Math.Max(right, Math.Min(KSide, s.CellX + s.CellWidth + 2));
            top = Math.Min(top, Math.Max(0, s.CellY - 1));
            bottom = Math.Max(bottom, Math.Min(KSide, s.CellY + s.CellHeight + 1));
        }

        var (width, height) = (right - left, bottom - top);
        if (_buffer.Length < width * height * 2)
        {
            _buffer = new byte[width * height * 2];
        }

        var pixels = _buffer.AsSpan(0, width * height * 2);
        MemoryMarshal.Cast<byte, ushort>(pixels).Fill(BitConverter.IsLittleEndian ? (ushort)0x00FF : (ushort)0xFF00);
        for (var i = start; i < end; i++)
        {
            var s = _staged[i];
            for (var row = 0; row < s.Height; row++)
            {
                var at = ((((s.GlyphY - top) + row) * width) + (s.GlyphX - left)) * 2;
                var source = s.Coverage + (row * s.Width);
                for (var column = 0; column < s.Width; column++)
                {
                    pixels[at + (2 * column) + 1] = source[column];
                }
            }
        }

        fixed (byte* p = pixels)
        {
            RL.UpdateTextureRec(Texture, new Rectangle(left, top, width, height), p);
        }
    }

    private readonly struct Staged(int cellX, int cellY, int cellWidth, int cellHeight, int glyphX, int glyphY, int width, int height, byte* coverage)
    {
        public int CellX { get; } = cellX;

        public int CellY { get; } = cellY;

        public int CellWidth { get; } = cellWidth;

        public int CellHeight { get; } = cellHeight;

        public int GlyphX { get; } = glyphX;

        public int GlyphY { get; } = glyphY;

        public int Width { get; } = width;

        public int Height { get; } = height;

        public byte* Coverage { get; } = coverage;
    }
}

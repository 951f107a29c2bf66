using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Larkspire.Engine.Backends.Raylib;

/// <summary>
/// A font file at one atlas size. Each glyph is rasterised (by Raylib's TrueType rasteriser, as its own
/// font loading does) the first time it is drawn and kept on a shared atlas page; a glyph is drawn exactly
/// as Raylib draws a glyph of a font it loaded at this size, padding included.
/// </summary>
internal sealed unsafe class RaylibRasterisedFace : IRaylibGlyphFace
{
    /// <summary>Transparent pixels around each glyph, Raylib's own, so edges filter the same way.</summary>
    public const int KPadding = 4;

    private readonly RaylibFontAtlases _atlases;
    private readonly byte[] _file;
    private readonly string _path;
    private readonly Dictionary<int, Glyph> _glyphs = [];
    private bool _unreadable;

    public RaylibRasterisedFace(RaylibFontAtlases atlases, byte[] file, string path, int baseSize)
    {
        _atlases = atlases;
        _file = file;
        _path = path;
        BaseSize = baseSize;
    }

    /// <summary>The pixel size glyphs are rasterised at, in Raylib's ascender-to-descender measure.</summary>
    public int BaseSize { get; }

    public int GlyphCount => _glyphs.Count;

    public void Draw(int codepoint, Vector2 position, float raylibSize, Color tint)
    {
        if (!_glyphs.TryGetValue(codepoint, out var glyph))
        {
            glyph = Rasterise(codepoint);
            _glyphs[codepoint] = glyph;
        }

        if (_unreadable)
        {
            RaylibBuiltInFace.Instance.Draw(codepoint, position, raylibSize, tint);
            return;
        }

        if (glyph.Page is null)
        {
            return;
        }

        var scale = raylibSize / BaseSize;
        var source = new Rectangle(glyph.X - KPadding, glyph.Y - KPadding, glyph.Width + (2 * KPadding), glyph.Height + (2 * KPadding));
        var destination = new Rectangle(
            position.X + ((glyph.OffsetX - KPadding) * scale),
            position.Y + ((glyph.OffsetY - KPadding) * scale),
            source.Width * scale,
            source.Height * scale);
        RL.DrawTexturePro(glyph.Page.Texture, source, destination, Vector2.Zero, 0, tint);
    }

    private Glyph Rasterise(int codepoint)
    {
        GlyphInfo* info;
        fixed (byte* data = _file)
        {
            info = RL.LoadFontData(data, _file.Length, BaseSize, &codepoint, 1, FontType.Default);
        }

        if (info is null)
        {
            _atlases.Failed(_path, $"Cannot rasterise the font {_path} at {BaseSize} px; using the built-in font");
            _unreadable = true;
            return default;
        }

        try
        {
            var image = info->Image;
            if (image.Data is null || image.Width <= 0 || image.Height <= 0)
            {
                // Spaces and other blank glyphs have nothing to draw.
                return default;
            }

            var coverage = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height);
            var cell = Cell(coverage, image.Width, image.Height, out var cellWidth, out var cellHeight);
            if (_atlases.Place(cellWidth, cellHeight, cell) is not { } placed)
            {
                _atlases.Failed(_path, $"No glyph atlas page has room for U+{codepoint:X4} of {_path} at {BaseSize} px");
                return default;
            }

            return new Glyph(placed.Page, placed.X + KPadding, placed.Y + KPadding, image.Width, image.Height, info->OffsetX, info->OffsetY);
        }
        finally
        {
            RL.UnloadFontData(info, 1);
        }
    }

    /// <summary>
    /// The glyph's coverage as white-and-alpha pixels with the padding around it; the width is kept even so
    /// every row of the upload is a whole number of four-byte words.
    /// </summary>
    private static byte[] Cell(ReadOnlySpan<byte> coverage, int width, int height, out int cellWidth, out int cellHeight)
    {
        cellWidth = (width + (2 * KPadding) + 1) & ~1;
        cellHeight = height + (2 * KPadding);
        var cell = new byte[cellWidth * cellHeight * 2];
        for (var i = 0; i < cell.Length; i += 2)
        {
            cell[i] = 255;
        }

        for (var y = 0; y < height; y++)
        {
            var row = ((y + KPadding) * cellWidth) + KPadding;
            for (var x = 0; x < width; x++)
            {
                cell[((row + x) * 2) + 1] = coverage[(y * width) + x];
            }
        }

        return cell;
    }

    private readonly record struct Glyph(RaylibGlyphPage? Page, int X, int Y, int Width, int Height, int OffsetX, int OffsetY);
}

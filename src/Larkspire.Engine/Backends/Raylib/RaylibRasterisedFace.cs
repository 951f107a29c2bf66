using System.Numerics;
using Larkspire.Engine.Hosting.Fonts;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Larkspire.Engine.Backends.Raylib;

/// <summary>
/// A font file at one atlas size. Glyphs are rasterised (by Raylib's TrueType rasteriser, as its own font
/// loading does) the first time some text needs them, all of that text's new glyphs in one call, and kept on
/// the shared atlas pages; a glyph is drawn exactly as Raylib draws a glyph of a font it loaded at this size,
/// padding included.
/// </summary>
internal sealed unsafe class RaylibRasterisedFace : IRaylibGlyphFace
{
    /// <summary>Transparent pixels around each glyph, Raylib's own, so edges filter the same way.</summary>
    public const int KPadding = 4;

    /// <summary>
    /// How much of that padding a glyph's quad takes in: one pixel is all filtering at its edge can reach, and
    /// the rest would cost software OpenGL blending fully transparent pixels.
    /// </summary>
    private const int KDrawnPadding = 1;

    private readonly RaylibFontAtlases _atlases;
    private readonly ShapedFont _font;
    private readonly byte[] _file;
    private readonly string _path;
    private readonly Dictionary<int, Glyph> _glyphs = [];
    private readonly List<int> _missing = [];
    private bool _unreadable;

    public RaylibRasterisedFace(RaylibFontAtlases atlases, ShapedFont font, byte[] file, string path, int baseSize)
    {
        _atlases = atlases;
        _font = font;
        _file = file;
        _path = path;
        BaseSize = baseSize;
    }

    /// <summary>The pixel size glyphs are rasterised at, in Raylib's ascender-to-descender measure.</summary>
    public int BaseSize { get; }

    public int GlyphCount => _glyphs.Count;

    public void Prepare(string text)
    {
        if (_unreadable)
        {
            return;
        }

        foreach (var rune in text.EnumerateRunes())
        {
            var codepoint = _font.Displayed(rune.Value);
            if (codepoint != ' ' && !_glyphs.ContainsKey(codepoint) && !_missing.Contains(codepoint))
            {
                _missing.Add(codepoint);
            }
        }

        if (_missing.Count > 0)
        {
            Rasterise(_missing);
            _missing.Clear();
        }
    }

    public void Draw(int codepoint, Vector2 position, float raylibSize, Color tint)
    {
        if (_unreadable)
        {
            RaylibBuiltInFace.Instance.Draw(codepoint, position, raylibSize, tint);
            return;
        }

        if (!_glyphs.TryGetValue(codepoint, out var glyph) || glyph.Page is null)
        {
            return;
        }

        var scale = raylibSize / BaseSize;
        var source = new Rectangle(
            glyph.X - KDrawnPadding, glyph.Y - KDrawnPadding, glyph.Width + (2 * KDrawnPadding), glyph.Height + (2 * KDrawnPadding));
        var destination = new Rectangle(
            position.X + ((glyph.OffsetX - KDrawnPadding) * scale),
            position.Y + ((glyph.OffsetY - KDrawnPadding) * scale),
            source.Width * scale,
            source.Height * scale);
        RL.DrawTexturePro(glyph.Page.Texture, source, destination, Vector2.Zero, 0, tint);
    }

    private void Rasterise(List<int> codepoints)
    {
        var wanted = codepoints.ToArray();
        var count = wanted.Length;
        GlyphInfo* infos;
        fixed (byte* data = _file)
        fixed (int* asked = wanted)
        {
            infos = RL.LoadFontData(data, _file.Length, BaseSize, asked, count, FontType.Default);
        }

        if (infos is null)
        {
            _atlases.Failed(_path, $"Cannot rasterise the font {_path} at {BaseSize} px; using the built-in font");
            _unreadable = true;
            return;
        }

        try
        {
            for (var i = 0; i < count; i++)
            {
                _glyphs[wanted[i]] = Place(wanted[i], infos[i]);
            }
        }
        finally
        {
            // The staged glyphs point into the rasteriser's images, so they go up before those are freed.
            _atlases.Upload();
            RL.UnloadFontData(infos, count);
        }
    }

    private Glyph Place(int codepoint, GlyphInfo info)
    {
        var image = info.Image;
        if (image.Data is null || image.Width <= 0 || image.Height <= 0)
        {
            // Spaces and other blank glyphs have nothing to draw.
            return default;
        }

        if (_atlases.Stage(image.Width, image.Height, KPadding, (byte*)image.Data) is not { } placed)
        {
            _atlases.Failed(_path, $"No glyph atlas page has room for U+{codepoint:X4} of {_path} at {BaseSize} px");
            return default;
        }

        return new Glyph(placed.Page, placed.X, placed.Y, image.Width, image.Height, info.OffsetX, info.OffsetY);
    }

    private readonly record struct Glyph(RaylibGlyphPage? Page, int X, int Y, int Width, int Height, int OffsetX, int OffsetY);
}

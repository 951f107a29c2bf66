using Larkspire.Engine.Core;
using Larkspire.Engine.Hosting.Fonts;

namespace Larkspire.Engine.Backends.Raylib;

/// <summary>
/// The glyphs of each font at a ladder of sizes. Text is drawn at the smallest rung at least as large as its
/// on-screen size, so it is never magnified (above the largest rung) and shrunk by at most one rung. A glyph
/// is rasterised the first time some text draws it at that rung, so opening the window costs only the
/// glyphs its first frame shows, and a name typed or a book imported later brings its own letters along.
/// All sizes share atlas pages, a new page opening when the others are full.
/// </summary>
public sealed class RaylibFontAtlases : IDisposable
{
    /// <summary>Em sizes in physical pixels: every size up to 24, then steps of about a sixth.</summary>
    private static readonly int[] Rungs =
        [10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 27, 31, 36, 42, 49, 57, 66, 77, 90, 105, 122, 142];

    private readonly Dictionary<(ShapedFont Font, int Rung), IRaylibGlyphFace> _faces = [];
    private readonly Dictionary<string, byte[]?> _files = [];
    private readonly HashSet<string> _reported = [];
    private readonly List<RaylibGlyphPage> _pages = [];

    /// <summary>Atlas textures made so far.</summary>
    public int PageCount => _pages.Count;

    /// <summary>Glyphs rasterised so far, over every font and size.</summary>
    public int GlyphCount => _faces.Values.OfType<RaylibRasterisedFace>().Sum(f => f.GlyphCount);

    /// <summary>The face for text whose em is <paramref name="physicalEm"/> pixels on screen.</summary>
    public IRaylibGlyphFace For(ShapedFont font, float physicalEm)
    {
        var rung = Rungs[^1];
        foreach (var r in Rungs)
        {
            if (r >= physicalEm - 0.01f)
            {
                rung = r;
                break;
            }
        }

        if (!_faces.TryGetValue((font, rung), out var face))
        {
            face = Create(font, rung);
            _faces[(font, rung)] = face;
        }

        return face;
    }

    /// <summary>Raylib sizes fonts by ascender-to-descender height; the engine by em.</summary>
    public static float RaylibSize(ShapedFont font, float em)
    {
        var m = font.Metrics;
        return em * (m.Ascender - m.Descender) / m.UnitsPerEm;
    }

    public void Dispose()
    {
        foreach (var page in _pages)
        {
            page.Dispose();
        }

        _pages.Clear();
        _faces.Clear();
    }

    /// <summary>
    /// Reserves a place for a glyph on the last page, or on a new one when it is full, keeping its coverage
    /// for the next <see cref="Upload"/>; where it goes, or null.
    /// </summary>
    internal unsafe (RaylibGlyphPage Page, int X, int Y)? Stage(int width, int height, int padding, byte* coverage)
    {
        if (_pages.Count > 0 && _pages[^1].Stage(width, height, padding, coverage) is { } onLast)
        {
            return (_pages[^1], onLast.X, onLast.Y);
        }

        if (RaylibGlyphPage.Create() is not { } page)
        {
            return null;
        }

        _pages.Add(page);
        return page.Stage(width, height, padding, coverage) is { } at ? (page, at.X, at.Y) : null;
    }

    /// <summary>Writes the glyphs staged since the last upload to their textures.</summary>
    internal void Upload()
    {
        foreach (var page in _pages)
        {
            page.Upload();
        }
    }

    /// <summary>Logs a font's trouble once, however many glyphs run into it.</summary>
    internal void Failed(string path, string message)
    {
        if (_reported.Add(path))
        {
            Log.Error(message);
        }
    }

    private IRaylibGlyphFace Create(ShapedFont font, int rung)
    {
        if (font.FilePath is not { } path)
        {
            return RaylibBuiltInFace.Instance;
        }

        if (!_files.TryGetValue(path, out var file))
        {
            file = font.Metrics.FontData ?? Read(path);
            _files[path] = file;
        }

        return file is null
            ? RaylibBuiltInFace.Instance
            : new RaylibRasterisedFace(this, font, file, path, (int)MathF.Round(RaylibSize(font, rung)));
    }

    private byte[]? Read(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(path, $"Cannot read the font {path}: {e.Message}; using the built-in font");
            return null;
        }
    }
}

using Larkspire.Engine.Core;
using Larkspire.Engine.Hosting.Fonts;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Larkspire.Engine.Backends.Raylib;

/// <summary>
/// Glyph atlases of each font at a ladder of sizes, each made the first time text needs it. Text is drawn
/// from the smallest atlas at least as large as its on-screen size, so it is never magnified (above the
/// largest rung) and shrunk by at most one rung.
/// </summary>
public sealed class RaylibFontAtlases : IDisposable
{
    /// <summary>Em sizes in physical pixels: every size up to 24, then steps of about a sixth.</summary>
    private static readonly int[] Rungs =
        [10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 27, 31, 36, 42, 49, 57, 66, 77, 90, 105, 122, 142];

    private readonly Dictionary<(ShapedFont Font, int Rung), Font> _atlases = [];

    public int AtlasCount => _atlases.Count;

    /// <summary>The atlas for text whose em is <paramref name="physicalEm"/> pixels on screen.</summary>
    public Font For(ShapedFont font, float physicalEm)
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

        if (!_atlases.TryGetValue((font, rung), out var atlas))
        {
            atlas = Load(font, rung);
            _atlases[(font, rung)] = atlas;
        }

        return atlas;
    }

    /// <summary>Raylib sizes fonts by ascender-to-descender height; the engine by em.</summary>
    public static float RaylibSize(ShapedFont font, float em)
    {
        var m = font.Metrics;
        return em * (m.Ascender - m.Descender) / m.UnitsPerEm;
    }

    public void Dispose()
    {
        var fallback = RL.GetFontDefault();
        foreach (var atlas in _atlases.Values)
        {
            if (atlas.Texture.Id != fallback.Texture.Id)
            {
                RL.UnloadFont(atlas);
            }
        }

        _atlases.Clear();
    }

    private static Font Load(ShapedFont font, int rung)
    {
        if (font.FilePath is null)
        {
            return RL.GetFontDefault();
        }

        var codepoints = GlyphSet.Codepoints.Where(font.Metrics.HasGlyph).ToArray();
        var size = (int)MathF.Round(RaylibSize(font, rung));
        var atlas = RL.LoadFontEx(font.FilePath, size, codepoints, codepoints.Length);
        if (atlas.GlyphCount == 0 || atlas.Texture.Id == 0 || atlas.Texture.Id == RL.GetFontDefault().Texture.Id)
        {
            Log.Error($"Cannot make the glyph atlas of {font.FilePath} at {size} px; using the built-in font");
            return RL.GetFontDefault();
        }

        RL.SetTextureFilter(atlas.Texture, TextureFilter.Bilinear);
        return atlas;
    }
}

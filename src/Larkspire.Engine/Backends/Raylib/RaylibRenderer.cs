using System.Numerics;
using Larkspire.Engine.Hosting.Fonts;
using Larkspire.Engine.Rendering;
using Raylib_cs;
using EngineColor = Larkspire.Engine.Core.Color;
using RectF = Larkspire.Engine.Core.RectF;
using RL = Raylib_cs.Raylib;

namespace Larkspire.Engine.Backends.Raylib;

/// <summary>
/// Draws into the window in its screen units; Raylib scales them to physical pixels on a high-DPI screen,
/// and text is drawn from atlases chosen for its physical size so it stays sharp. Rounded rectangles, circles
/// and shadows come from cached coverage masks (<see cref="RaylibShapeMasks"/>), so their edges are smooth
/// without multisampling and drawing them allocates and tessellates nothing.
/// </summary>
public sealed partial class RaylibRenderer : IRenderer, IDisposable
{
    private readonly RaylibFontAtlases _atlases;
    private readonly RaylibShapeMasks _masks = new();
    private readonly Stack<RectF> _clips = new();
    private readonly List<PendingText> _texts = [];
    private readonly Action<int, float> _placeGlyph;
    private const int KMostPendingTexts = 64;
    private float _dpiScale = 1;
    private bool _blank;
    private IRaylibGlyphFace? _glyphFace;
    private Vector2 _glyphOrigin;
    private float _glyphSize;
    private Color _glyphTint;

    public RaylibRenderer(RaylibFontAtlases atlases)
    {
        _atlases = atlases;
        _placeGlyph = PlaceGlyph;
    }

    public Vector2 ScreenSize { get; private set; }

    /// <summary>How many rounded-shape masks have been made, and how many of them still wait to move into the atlas.</summary>
    public (int Made, int Waiting) ShapeMasks => (_masks.Count, _masks.PendingCount);

    public void FillRect(RectF rect, EngineColor color, float cornerRadius = 0)
    {
        Before(rect);
        if (rect.Width <= 0 || rect.Height <= 0 || color.A == 0)
        {
            return;
        }

        var r = ToRaylib(rect);
        if (_blank && color.A == 255 && cornerRadius <= 0.5f && _clips.Count == 0 && rect.Left <= 0 && rect.Top <= 0
            && rect.Right >= ScreenSize.X && rect.Bottom >= ScreenSize.Y)
        {
            // A backdrop over the whole window is a clear, which software OpenGL does far faster than it fills.
            RaylibColourClear.Clear(ToRaylib(color));
        }
        else if (cornerRadius > 0.5f)
        {
            _masks.Fill(r, cornerRadius, ToRaylib(color));
        }
        else
        {
            RL.DrawRectangleRec(r, ToRaylib(color));
        }

        _blank = false;
    }

    public void FillRect(RectF rect, EngineColor color, float cornerRadius, RectF covered)
    {
        Before(rect);
        if (_blank || covered.Width <= 0 || covered.Height <= 0 || rect.Width <= 0 || rect.Height <= 0 || color.A == 0)
        {
            FillRect(rect, color, cornerRadius);
            return;
        }

        if (cornerRadius > 0.5f)
        {
            _masks.Fill(ToRaylib(rect), cornerRadius, ToRaylib(color), ToRaylib(covered));
        }
        else
        {
            RaylibShapeMasks.FillOutside(ToRaylib(rect), ToRaylib(covered), ToRaylib(color));
        }
    }

    public void StrokeRect(RectF rect, EngineColor color, float thickness, float cornerRadius = 0)
    {
        Before(rect);
        _blank = false;
        if (rect.Width <= 0 || rect.Height <= 0 || color.A == 0 || thickness <= 0)
        {
            return;
        }

        if (cornerRadius >= thickness && cornerRadius > 0.5f)
        {
            _masks.Stroke(ToRaylib(rect), cornerRadius, thickness, ToRaylib(color));
        }
        else
        {
            RL.DrawRectangleLinesEx(ToRaylib(rect), thickness, ToRaylib(color));
        }
    }

    public void FillCircle(Vector2 center, float radius, EngineColor color)
    {
        Before(new RectF(center.X - radius, center.Y - radius, 2 * radius, 2 * radius));
        _blank = false;
        if (radius > 0 && color.A > 0)
        {
            _masks.Fill(new Rectangle(center.X - radius, center.Y - radius, 2 * radius, 2 * radius), radius, ToRaylib(color));
        }
    }

    public void DrawTexture(ITexture texture, RectF source, RectF destination, EngineColor tint)
    {
        Before(destination);
        _blank = false;
        if (texture is not RaylibTexture { IsDestroyed: false } t || t.Handle.Id == 0)
        {
            return;
        }

        RL.DrawTexturePro(t.Handle, ToRaylib(source), ToRaylib(destination), Vector2.Zero, 0, ToRaylib(tint));
    }

    public void DrawText(IFont font, string text, Vector2 position, float size, EngineColor color)
    {
        _blank = false;
        if (font is not ShapedFont shaped || size <= 0 || color.A == 0 || text.Length == 0)
        {
            return;
        }

        // Text waits until something drawn later would overlap it (or the clip changes, or the frame ends), so
        // runs of labels between faces go out together from their glyph atlas instead of each breaking the
        // batch of shapes twice. Its new glyphs are rasterised now, so they are in the atlas when it goes out.
        if (_texts.Count >= KMostPendingTexts)
        {
            FlushTexts();
        }

        var face = _atlases.For(shaped, size * _dpiScale);
        face.Prepare(text);
        var width = shaped.Measure(text, size).X;
        var bounds = new RectF(position.X - size, position.Y - size, width + (2 * size), shaped.LineHeight(size) + (2 * size));
        _texts.Add(new PendingText(shaped, face, text, position, size, color, bounds));
    }

    /// <summary>Draws the waiting text, in the order it was asked for.</summary>
    private void FlushTexts()
    {
        foreach (var t in _texts)
        {
            _glyphFace = t.Face;
            _glyphSize = t.Font.FilePath is null ? t.Size : RaylibFontAtlases.RaylibSize(t.Font, t.Size);
            _glyphOrigin = new Vector2(Snap(t.Position.X), Snap(t.Position.Y));
            _glyphTint = ToRaylib(t.Color);
            t.Font.Layout(t.Text, t.Size, _placeGlyph);
        }

        _texts.Clear();
    }

    /// <summary>Draws the waiting text first when what comes next may overlap it.</summary>
    private void Before(RectF bounds)
    {
        foreach (var t in _texts)
        {
            if (bounds.Left < t.Bounds.Right && t.Bounds.Left < bounds.Right && bounds.Top < t.Bounds.Bottom && t.Bounds.Top < bounds.Bottom)
            {
                FlushTexts();
                return;
            }
        }
    }

    private void Before(ReadOnlySpan<Vector2> vertices)
    {
        if (_texts.Count == 0 || vertices.Length == 0)
        {
            return;
        }

        var (min, max) = (vertices[0], vertices[0]);
        foreach (var v in vertices)
        {
            (min, max) = (Vector2.Min(min, v), Vector2.Max(max, v));
        }

        Before(new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y));
    }

    private readonly record struct PendingText(ShapedFont Font, IRaylibGlyphFace Face, string Text, Vector2 Position, float Size, EngineColor Color, RectF Bounds);

    public void DrawShadow(RectF rect, float cornerRadius, float softness, EngineColor color)
    {
        Before(ShadowBounds(rect, softness));
        _blank = false;
        if (color.A == 0 || rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }

        _masks.Shadow(ToRaylib(rect), cornerRadius, MathF.Max(0, softness), ToRaylib(color));
    }

    public void DrawShadow(RectF rect, float cornerRadius, float softness, EngineColor color, RectF covered)
    {
        Before(ShadowBounds(rect, softness));
        _blank = false;
        if (color.A == 0 || rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }

        _masks.Shadow(ToRaylib(rect), cornerRadius, MathF.Max(0, softness), ToRaylib(color), ToRaylib(covered));
    }

    public void Dispose()
    {
        DisposeShaders();
        _masks.Dispose();
    }

    public void FillTriangles(ReadOnlySpan<Vector2> vertices, EngineColor color)
    {
        Before(vertices);
        _blank = false;
        if (color.A == 0 || vertices.Length < 3)
        {
            return;
        }

        // As quads (each triangle's last corner repeated) on the white corner of the shapes texture, so they
        // join the batch of the shapes and pictures around them: a change of mode or texture costs software
        // OpenGL a separate draw.
        var count = vertices.Length - (vertices.Length % 3);
        var shapes = RL.GetShapesTexture();
        var white = RL.GetShapesTextureRectangle();
        var u = (white.X + (white.Width / 2f)) / Math.Max(1, shapes.Width);
        var v = (white.Y + (white.Height / 2f)) / Math.Max(1, shapes.Height);
        Rlgl.CheckRenderBatchLimit(count / 3 * 4);
        Rlgl.SetTexture(shapes.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i < count; i += 3)
        {
            for (var corner = 0; corner < 4; corner++)
            {
                var p = vertices[i + Math.Min(corner, 2)];
                Rlgl.TexCoord2f(u, v);
                Rlgl.Vertex2f(p.X, p.Y);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawTextureTriangles(ITexture texture, ReadOnlySpan<Vector2> vertices, ReadOnlySpan<Vector2> uvs, EngineColor tint)
    {
        Before(vertices);
        _blank = false;
        if (texture is not RaylibTexture { IsDestroyed: false } t || t.Handle.Id == 0 || vertices.Length < 3)
        {
            return;
        }

        var count = Math.Min(vertices.Length, uvs.Length);
        count -= count % 3;
        Rlgl.CheckRenderBatchLimit(count / 3 * 4);

        // Rlgl textures quads only, so each triangle goes as a quad whose last corner repeats its third.
        Rlgl.SetTexture(t.Handle.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (var i = 0; i < count; i += 3)
        {
            for (var corner = 0; corner < 4; corner++)
            {
                var v = i + Math.Min(corner, 2);
                Rlgl.TexCoord2f(uvs[v].X, uvs[v].Y);
                Rlgl.Vertex2f(vertices[v].X, vertices[v].Y);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void PushClip(RectF rect)
    {
        FlushTexts();
        _blank = false;
        _clips.Push(rect);
        ApplyScissor(rect);
    }

    public void PopClip()
    {
        FlushTexts();
        if (_clips.Count == 0)
        {
            Core.Log.Error("A clip was popped that was never pushed");
            return;
        }

        _clips.Pop();
        if (_clips.TryPeek(out var previous))
        {
            ApplyScissor(previous);
        }
        else
        {
            RL.EndScissorMode();
        }
    }

    internal void BeginFrame(Vector2 screenSize, float dpiScale)
    {
        _texts.Clear();
        ScreenSize = screenSize;
        _dpiScale = dpiScale;
        _blank = true;
        _clips.Clear();
        Rlgl.DisableBackfaceCulling();
        _masks.BeginFrame();
    }

    internal void EndFrame()
    {
        FlushTexts();
        _masks.EndFrame();
        if (_clips.Count > 0)
        {
            Core.Log.Error($"A frame ended with {_clips.Count} clip(s) still pushed");
            _clips.Clear();
            RL.EndScissorMode();
        }
    }

    private static void ApplyScissor(RectF rect)
    {
        var left = (int)MathF.Floor(rect.Left);
        var top = (int)MathF.Floor(rect.Top);
        var right = (int)MathF.Ceiling(rect.Right);
        var bottom = (int)MathF.Ceiling(rect.Bottom);
        RL.BeginScissorMode(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    private void PlaceGlyph(int codepoint, float x)
    {
        if (codepoint != ' ')
        {
            _glyphFace!.Draw(codepoint, _glyphOrigin with { X = _glyphOrigin.X + x }, _glyphSize, _glyphTint);
        }
    }

    private static RectF ShadowBounds(RectF rect, float softness) => rect.Inset(-MathF.Max(0, softness) - 1);

    private float Snap(float v) => MathF.Round(v * _dpiScale) / _dpiScale;

    private static Rectangle ToRaylib(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    private static Color ToRaylib(EngineColor c) => new(c.R, c.G, c.B, c.A);
}

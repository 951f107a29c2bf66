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
/// and text is drawn from atlases chosen for its physical size so it stays sharp.
/// </summary>
public sealed class RaylibRenderer(RaylibFontAtlases atlases) : IRenderer
{
    private const int KCornerSegments = 0;

    private static readonly (float Distance, float Alpha)[] ShadowRings = [(0f, 1f), (0.25f, 0.62f), (0.5f, 0.3f), (0.75f, 0.1f), (1f, 0f)];

    private readonly Stack<RectF> _clips = new();
    private float _dpiScale = 1;

    public Vector2 ScreenSize { get; private set; }

    public void FillRect(RectF rect, EngineColor color, float cornerRadius = 0)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || color.A == 0)
        {
            return;
        }

        var r = ToRaylib(rect);
        if (cornerRadius > 0.5f)
        {
            RL.DrawRectangleRounded(r, Roundness(rect, cornerRadius), KCornerSegments, ToRaylib(color));
        }
        else
        {
            RL.DrawRectangleRec(r, ToRaylib(color));
        }
    }

    public void StrokeRect(RectF rect, EngineColor color, float thickness, float cornerRadius = 0)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || color.A == 0 || thickness <= 0)
        {
            return;
        }

        if (cornerRadius > 0.5f)
        {
            // Raylib strokes outside the rectangle it is given; the engine strokes inside, as for square corners.
            var inner = rect.Inset(thickness);
            RL.DrawRectangleRoundedLinesEx(ToRaylib(inner), Roundness(inner, MathF.Max(0, cornerRadius - thickness)), KCornerSegments, thickness, ToRaylib(color));
        }
        else
        {
            RL.DrawRectangleLinesEx(ToRaylib(rect), thickness, ToRaylib(color));
        }
    }

    public void FillCircle(Vector2 center, float radius, EngineColor color)
    {
        if (radius > 0 && color.A > 0)
        {
            RL.DrawCircleV(center, radius, ToRaylib(color));
        }
    }

    public void DrawTexture(ITexture texture, RectF source, RectF destination, EngineColor tint)
    {
        if (texture is not RaylibTexture { IsDestroyed: false } t || t.Handle.Id == 0)
        {
            return;
        }

        RL.DrawTexturePro(t.Handle, ToRaylib(source), ToRaylib(destination), Vector2.Zero, 0, ToRaylib(tint));
    }

    public void DrawText(IFont font, string text, Vector2 position, float size, EngineColor color)
    {
        if (font is not ShapedFont shaped || size <= 0 || color.A == 0 || text.Length == 0)
        {
            return;
        }

        var atlas = atlases.For(shaped, size * _dpiScale);
        var raylibSize = shaped.FilePath is null ? size : RaylibFontAtlases.RaylibSize(shaped, size);
        var origin = new Vector2(Snap(position.X), Snap(position.Y));
        var tint = ToRaylib(color);
        shaped.Layout(text, size, (codepoint, x) =>
        {
            if (codepoint != ' ')
            {
                RL.DrawTextCodepoint(atlas, codepoint, origin with { X = origin.X + x }, raylibSize, tint);
            }
        });
    }

    public void DrawShadow(RectF rect, float cornerRadius, float softness, EngineColor color)
    {
        if (color.A == 0 || rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }

        FillRect(rect, color, cornerRadius);
        if (softness <= 0)
        {
            return;
        }

        var radius = MathF.Min(cornerRadius, MathF.Min(rect.Width, rect.Height) / 2f);
        var outline = RoundedOutline(rect, radius);
        for (var ring = 0; ring < ShadowRings.Length - 1; ring++)
        {
            var (d0, a0) = ShadowRings[ring];
            var (d1, a1) = ShadowRings[ring + 1];
            var c0 = color.MultiplyAlpha(a0);
            var c1 = color.MultiplyAlpha(a1);
            Rlgl.CheckRenderBatchLimit(outline.Count * 6);
            Rlgl.Begin((int)DrawMode.Triangles);
            for (var i = 0; i < outline.Count; i++)
            {
                var (p, n) = outline[i];
                var (q, m) = outline[(i + 1) % outline.Count];
                var p0 = p + (n * (softness * d0));
                var p1 = p + (n * (softness * d1));
                var q0 = q + (m * (softness * d0));
                var q1 = q + (m * (softness * d1));
                Vertex(p0, c0);
                Vertex(p1, c1);
                Vertex(q1, c1);
                Vertex(p0, c0);
                Vertex(q1, c1);
                Vertex(q0, c0);
            }

            Rlgl.End();
        }
    }

    public void FillTriangles(ReadOnlySpan<Vector2> vertices, EngineColor color)
    {
        if (color.A == 0 || vertices.Length < 3)
        {
            return;
        }

        var count = vertices.Length - (vertices.Length % 3);
        Rlgl.CheckRenderBatchLimit(count);
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i < count; i++)
        {
            Rlgl.Vertex2f(vertices[i].X, vertices[i].Y);
        }

        Rlgl.End();
    }

    public void DrawTextureTriangles(ITexture texture, ReadOnlySpan<Vector2> vertices, ReadOnlySpan<Vector2> uvs, EngineColor tint)
    {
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
        _clips.Push(rect);
        ApplyScissor(rect);
    }

    public void PopClip()
    {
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
        ScreenSize = screenSize;
        _dpiScale = dpiScale;
        _clips.Clear();
        Rlgl.DisableBackfaceCulling();
    }

    internal void EndFrame()
    {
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

    /// <summary>Points around a rounded rectangle, clockwise on screen, each with its outward normal.</summary>
    private static List<(Vector2 Point, Vector2 Normal)> RoundedOutline(RectF rect, float radius)
    {
        const int KStepsPerCorner = 8;
        var corners = new (Vector2 Center, float StartDegrees)[]
        {
            (new Vector2(rect.Right - radius, rect.Top + radius), 0),
            (new Vector2(rect.Right - radius, rect.Bottom - radius), 90),
            (new Vector2(rect.Left + radius, rect.Bottom - radius), 180),
            (new Vector2(rect.Left + radius, rect.Top + radius), 270),
        };
        var points = new List<(Vector2, Vector2)>(4 * (KStepsPerCorner + 1));
        foreach (var (center, start) in corners)
        {
            for (var s = 0; s <= KStepsPerCorner; s++)
            {
                var normal = Shapes.Direction(start + (90f * s / KStepsPerCorner));
                points.Add((center + (normal * radius), normal));
            }
        }

        return points;
    }

    private static void Vertex(Vector2 p, EngineColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private float Snap(float v) => MathF.Round(v * _dpiScale) / _dpiScale;

    private static float Roundness(RectF rect, float radius) => Math.Clamp(radius * 2f / MathF.Min(rect.Width, rect.Height), 0f, 1f);

    private static Rectangle ToRaylib(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    private static Color ToRaylib(EngineColor c) => new(c.R, c.G, c.B, c.A);
}

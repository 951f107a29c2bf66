/*
 * Paints the shape that hides the window during a scene change. Whoever animates it sets Coverage,
 * and Draw clamps that value and paints one still picture from it, so no progress is kept between
 * frames. A fade goes straight to the renderer, while a circle or curtains go through a helper.
 * The _triangles buffer is refilled whenever a ring is drawn.
 */
using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;
using Larkspire.Engine.UI;

namespace Larkspire.Frame;

public enum TransitionCoverStyle
{
    Fade,
    Circle,
    Curtains,
}

/// <summary>
/// Draws an overlay over the whole window: <see cref="Coverage"/> 0 shows everything beneath, 1 hides it all.
/// It catches the pointer while it exists, so nothing is tapped twice during a change.
/// </summary>
public sealed class TransitionCover : Graphic
{
    private readonly List<Vector2> _triangles = [];

    public TransitionCoverStyle Style { get; set; }

    public float Coverage { get; set; }

    public Color Shade { get; set; } = Color.Black;

    public override string Kind => "TransitionCover";

    public override void Draw(UIDrawContext context)
    {
        var rect = context.Rect;
        var t = Math.Clamp(Coverage, 0f, 1f);
        // Stopping at 0 also keeps the curtains' extra unit and top strip off an uncovered window.
        if (t <= 0f)
        {
            return;
        }

        var colour = EffectiveColor(context);
        switch (Style)
        {
            case TransitionCoverStyle.Fade:
                context.Renderer.FillRect(rect, colour.MultiplyAlpha(t));
                break;
            case TransitionCoverStyle.Circle:
                DrawCircle(context, rect, t, colour);
                break;
            case TransitionCoverStyle.Curtains:
                DrawCurtains(context, rect, t, colour);
                break;
        }
    }

    private void DrawCircle(UIDrawContext context, RectF rect, float t, Color colour)
    {
        if (t >= 1f)
        {
            context.Renderer.FillRect(rect, colour);
            return;
        }

        // The hole starts just outside the corners and shrinks to the centre. A 600 by 800 window
        // has a diagonal of 1000, so outer is 502; at t = 0.5 the hole's radius is 251 and the
        // ring reaches out to 1502, hence the clip.
        var outer = rect.Size.Length() / 2f + 2f;
        var inner = outer * (1f - t);
        _triangles.Clear();
        Shapes.Ring(rect.Center, inner, outer + rect.Size.Length(), 0, 360, _triangles);
        context.Renderer.PushClip(rect);
        context.Renderer.FillTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_triangles), colour);
        context.Renderer.PopClip();
    }

    private void DrawCurtains(UIDrawContext context, RectF rect, float t, Color colour)
    {
        // The extra unit makes closed curtains overlap, so rounding leaves no seam: a width of
        // 1000 gives 251 each at t = 0.5 and 501 each at t = 1.
        var half = rect.Width / 2f * t + 1f;
        var left = new RectF(rect.X, rect.Y, half, rect.Height);
        var right = new RectF(rect.Right - half, rect.Y, half, rect.Height);
        context.Renderer.FillRect(left, colour);
        context.Renderer.FillRect(right, colour);
        var folds = 6;
        var foldWidth = MathF.Max(6f, rect.Width / 90f);
        for (var i = 1; i <= folds; i++)
        {
            // Folds are measured from each curtain's inner edge, so they travel with it and spread
            // as it widens.
            var x = half * i / (folds + 1);
            context.Renderer.FillRect(new RectF(left.Right - x - (foldWidth / 2f), rect.Y, foldWidth, rect.Height), Shade.MultiplyAlpha(0.35f * context.Alpha));
            context.Renderer.FillRect(new RectF(right.X + x - (foldWidth / 2f), rect.Y, foldWidth, rect.Height), Shade.MultiplyAlpha(0.35f * context.Alpha));
        }

        context.Renderer.FillRect(new RectF(rect.X, rect.Y, rect.Width, MathF.Max(12f, rect.Height / 30f)), Shade.MultiplyAlpha(context.Alpha));
    }
}

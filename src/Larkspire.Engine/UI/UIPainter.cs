using System.Runtime.CompilerServices;
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;

namespace Larkspire.Engine.UI;

/// <summary>
/// Draws a built <see cref="UITree"/>: every enabled graphic of each visible node, the ones that draw first
/// (shadows) before the others, inside the clips of the masks above it.
/// <para>
/// An image that opaque images drawn after it will hide entirely is left out, and one they hide in part is
/// told the largest hidden rectangle so it may leave that out: on software OpenGL every pixel drawn costs,
/// and backdrops, pages and card faces under pictures are the most common waste. A picture of the screen
/// taken part-way (<see cref="RenderPassImage"/>) must still see what was drawn before it, so nothing drawn
/// after one hides anything before it.
/// </para>
/// </summary>
internal static class UIPainter
{
    /// <summary>Smaller images are drawn without looking for what hides them: they cost less than the search.</summary>
    private const float KSmallestHiddenArea = 32 * 32;

    [ThreadStatic]
    private static List<(int Sequence, RectF Rect)>? _occluders;

    [ThreadStatic]
    private static List<int>? _barriers;

    public static void Paint(List<UINode> nodes, IRenderer renderer)
    {
        var occluders = _occluders ??= [];
        var barriers = _barriers ??= [];
        FindOccluders(nodes, renderer, occluders, barriers);
        var sequence = 0;
        for (var i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            if (node.EndsClip)
            {
                renderer.PopClip();
                continue;
            }

            if (IsDrawn(node))
            {
                DrawGraphics(renderer, node, ref sequence, occluders, barriers);
            }

            if (node.ChildClip is { } clip)
            {
                renderer.PushClip(clip);
            }
        }
    }

    /// <summary>Whether a component is an enabled graphic drawn in this pass: shadows in the first, the rest in the second.</summary>
    private static bool IsGraphicOfPass(Component c, int pass) =>
        (c.Roles & ComponentRoles.Graphic) != 0 && ((c.Roles & ComponentRoles.DrawnFirst) != 0) == (pass == 0) && c.IsActiveAndEnabled;

    private static bool IsDrawn(in UINode node) => node.Alpha > 0 && (!node.Masked || Overlaps(node.Rect, node.Clip));

    private static bool Overlaps(RectF a, RectF b) =>
        a.Left < b.Right && b.Left < a.Right && a.Top < b.Bottom && b.Top < a.Bottom;

    private static bool Within(RectF inner, RectF outer) =>
        inner.Left >= outer.Left && inner.Right <= outer.Right && inner.Top >= outer.Top && inner.Bottom <= outer.Bottom;

    private static UIDrawContext ContextOf(IRenderer renderer, in UINode node) => new(renderer, node.Rect, node.Scale, node.Alpha, node.Clip);

    /// <summary>Numbers the graphics in draw order as painting will, noting the solid rectangles of opaque images and the screen pictures.</summary>
    private static void FindOccluders(List<UINode> nodes, IRenderer renderer, List<(int Sequence, RectF Rect)> occluders, List<int> barriers)
    {
        occluders.Clear();
        barriers.Clear();
        var sequence = 0;
        for (var i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            if (node.EndsClip || !IsDrawn(node))
            {
                continue;
            }

            var context = ContextOf(renderer, node);
            var components = node.Object.Components;
            for (var pass = 0; pass < 2; pass++)
            {
                for (var c = 0; c < components.Count; c++)
                {
                    if (!IsGraphicOfPass(components[c], pass))
                    {
                        continue;
                    }

                    var g = Unsafe.As<Graphic>(components[c]);

                    if (g is RenderPassImage)
                    {
                        barriers.Add(sequence);
                    }
                    else if (g is Image image && image.SolidRect(context) is { Width: > 0, Height: > 0 } solid
                        && solid.Width * solid.Height >= KSmallestHiddenArea)
                    {
                        occluders.Add((sequence, solid));
                    }

                    sequence++;
                }
            }
        }
    }

    /// <summary>
    /// What opaque images drawn after this one, before the next screen picture, hide of it: null when they hide
    /// all it may draw, else the largest part of it one of them covers (empty when none does).
    /// </summary>
    private static RectF? Covered(Image image, in UIDrawContext context, int sequence, List<(int Sequence, RectF Rect)> occluders, List<int> barriers)
    {
        if (occluders.Count == 0 || image.PaintedRect(context) is not { } painted)
        {
            return default(RectF);
        }

        if (painted.Width <= 0 || painted.Height <= 0)
        {
            return null;
        }

        if (painted.Width * painted.Height < KSmallestHiddenArea)
        {
            return default(RectF);
        }

        var limit = int.MaxValue;
        foreach (var barrier in barriers)
        {
            if (barrier > sequence)
            {
                limit = barrier;
                break;
            }
        }

        var best = default(RectF);
        foreach (var (after, rect) in occluders)
        {
            if (after <= sequence || after >= limit)
            {
                continue;
            }

            if (Within(painted, rect))
            {
                return null;
            }

            var part = painted.Intersect(rect);
            if (part.Width * part.Height > best.Width * best.Height)
            {
                best = part;
            }
        }

        return best;
    }

    private static void DrawGraphics(
        IRenderer renderer, in UINode node, ref int sequence, List<(int Sequence, RectF Rect)> occluders, List<int> barriers)
    {
        var context = ContextOf(renderer, node);
        var components = node.Object.Components;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (IsGraphicOfPass(components[i], pass))
                {
                    var g = Unsafe.As<Graphic>(components[i]);
                    var current = sequence++;
                    var drawn = context;
                    if (g is Image image)
                    {
                        if (Covered(image, context, current, occluders, barriers) is not { } covered)
                        {
                            continue;
                        }

                        drawn = context with { Covered = covered };
                    }

                    try
                    {
                        g.Draw(drawn);
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e);
                    }
                }
            }
        }
    }
}

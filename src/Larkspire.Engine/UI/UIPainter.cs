using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;

namespace Larkspire.Engine.UI;

/// <summary>
/// Draws a built <see cref="UITree"/>: every enabled graphic of each visible node, the ones that draw first
/// (shadows) before the others, inside the clips of the masks above it.
/// </summary>
internal static class UIPainter
{
    public static void Paint(List<UINode> nodes, IRenderer renderer)
    {
        for (var i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            if (node.EndsClip)
            {
                renderer.PopClip();
                continue;
            }

            if (node.Alpha > 0 && (!node.Masked || Overlaps(node.Rect, node.Clip)))
            {
                DrawGraphics(renderer, node);
            }

            if (node.ChildClip is { } clip)
            {
                renderer.PushClip(clip);
            }
        }
    }

    private static bool Overlaps(RectF a, RectF b) =>
        a.Left < b.Right && b.Left < a.Right && a.Top < b.Bottom && b.Top < a.Bottom;

    private static void DrawGraphics(IRenderer renderer, UINode node)
    {
        var context = new UIDrawContext(renderer, node.Rect, node.Scale, node.Alpha, node.Clip);
        var components = node.Object.Components;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic g && g.DrawsFirst == (pass == 0) && g.IsActiveAndEnabled)
                {
                    try
                    {
                        g.Draw(context);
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

using Larkspire.Engine.Core;
using Larkspire.Engine.UI;

namespace Larkspire.Reading;

/// <summary>
/// The soft shade of paper curving into the spine: darkest at the spine edge and gone a little way in.
/// Drawn over the page's picture; a page alone in the middle has no spine to shade.
/// </summary>
public sealed class SpineShade : Graphic
{
    public SpineShade()
    {
        RaycastTarget = false;
        Color = new Color(60, 40, 20, 70);
    }

    public SpineSide Side { get; set; } = SpineSide.None;

    /// <summary>How far into the page the shade reaches, as a fraction of the page's width.</summary>
    public float Reach { get; set; } = 0.09f;

    public override void Draw(UIDrawContext context)
    {
        if (Side == SpineSide.None)
        {
            return;
        }

        // One column per pixel, none overlapping, so the shade fades smoothly instead of in visible bands.
        var rect = context.Rect;
        var reach = (int)MathF.Round(rect.Width * Reach);
        var colour = EffectiveColor(context);
        var left = MathF.Floor(rect.X);
        var right = MathF.Ceiling(rect.Right);
        for (var i = 0; i < reach; i++)
        {
            var t = 1f - ((i + 0.5f) / reach);
            var alpha = (byte)(colour.A * t * t);
            if (alpha == 0)
            {
                break;
            }

            var x = Side == SpineSide.Left ? left + i : right - 1 - i;
            context.Renderer.FillRect(new RectF(x, rect.Y, 1, rect.Height), colour with { A = alpha });
        }
    }

    public override bool HitTest(System.Numerics.Vector2 screenPoint, RectF rect) => false;
}

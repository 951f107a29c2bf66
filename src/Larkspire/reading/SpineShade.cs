using Larkspire.Engine.Core;
using Larkspire.Engine.UI;

namespace Larkspire.Reading;

/// <summary>
/// The soft shade of paper curving into the spine: darkest at the spine edge and gone a little way in.
/// Drawn over the page's picture; a page alone in the middle has no spine to shade.
/// </summary>
public sealed class SpineShade : Graphic
{
    private const int KBands = 16;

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

        var rect = context.Rect;
        var reach = rect.Width * Reach;
        var band = reach / KBands;
        var colour = EffectiveColor(context);
        for (var i = 0; i < KBands; i++)
        {
            var t = 1f - ((i + 0.5f) / KBands);
            var alpha = (byte)(colour.A * t * t);
            if (alpha == 0)
            {
                continue;
            }

            var x = Side == SpineSide.Left ? rect.X + (i * band) : rect.Right - ((i + 1) * band);
            context.Renderer.FillRect(new RectF(x, rect.Y, band + 0.5f, rect.Height), colour with { A = alpha });
        }
    }

    public override bool HitTest(System.Numerics.Vector2 screenPoint, RectF rect) => false;
}

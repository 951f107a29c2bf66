using SkiaSharp;

namespace Larkspire.ContentTool.Typesetting;

/// <summary>
/// Chooses where an imported page's words go from how calm each part of its picture is. They go on a panel over
/// the calmest spot that can hold them, if that spot is calm enough; otherwise the picture is shrunk onto paper
/// and the words are set on a paper band beneath it, so they never cover a face or whatever the picture is
/// about. Type stays as large as the style asks when it can and never shrinks below the style's floor.
/// </summary>
internal static class TextPlacer
{
    /// <summary>The tallest paper band under a picture: the picture keeps at least 40 % of the page height.</summary>
    public const float PaperBandLimit = 0.56f;

    /// <summary>A spot beside the centre must be this much calmer to be chosen: centred words read best.</summary>
    private const double SideBias = 1.5;

    public static TextLayout Place(Typesetter typesetter, PageText text, TextStyle style, SKSizeI size, float minScale, CalmBands calm)
    {
        var margin = TextPanelPainter.Margin(size);
        var measure = size.Width - 2 * margin;
        var sizes = TextPanelPainter.Sizes(style, size.Height, minScale).ToList();

        foreach (var bodySize in sizes)
        {
            var pad = bodySize * TextPanelPainter.PadFraction;
            var block = typesetter.Layout(text, bodySize, style.HeadingScale, measure - 2 * pad);
            var panel = new SKSize(style.Alignment == TextAlignment.Center ? block.Width + 2 * pad : measure, block.Height + 2 * pad);
            if (block.TooWide || panel.Height > size.Height * TextPanelPainter.TopBandLimit)
            {
                continue;
            }

            var (spot, busyness) = CalmestSpot(calm, size, panel);
            if (busyness <= CalmBands.CalmEnough)
            {
                return new TextLayout(block, pad, spot, true, null, true);
            }

            break;
        }

        LaidOutText? band = null;
        var bandPad = BandPad(size);
        foreach (var bodySize in sizes)
        {
            band = typesetter.Layout(text, bodySize, style.HeadingScale, measure - 2 * bandPad);
            if (!band.TooWide && band.Height + 2 * bandPad + margin <= size.Height * PaperBandLimit)
            {
                return OnBand(band, bandPad, size, margin, true);
            }
        }

        return OnBand(band!, bandPad, size, margin, false);
    }

    /// <summary>
    /// The calmest place for a panel of <paramref name="panel"/>'s size: at the top or the bottom of the page,
    /// centred, or to one side when the panel is narrow enough to leave room.
    /// </summary>
    public static (SKRect Spot, double Busyness) CalmestSpot(CalmBands calm, SKSizeI size, SKSize panel)
    {
        var margin = TextPanelPainter.Margin(size);
        float w = size.Width, h = size.Height;
        var lefts = new List<(float Left, double Bias)> { ((w - panel.Width) / 2, 0) };
        if (panel.Width < w - 2 * margin - margin)
        {
            lefts.Add((margin, SideBias));
            lefts.Add((w - margin - panel.Width, SideBias));
        }

        var best = (Spot: SKRect.Empty, Busyness: double.MaxValue, Score: double.MaxValue);
        foreach (var top in new[] { h - margin - panel.Height, margin })
        {
            foreach (var (left, bias) in lefts)
            {
                var spot = new SKRect(left, top, left + panel.Width, top + panel.Height);
                var reach = SKRect.Inflate(spot, margin, margin);
                var busyness = calm.Busyness(new SKRect(reach.Left / w, reach.Top / h, reach.Right / w, reach.Bottom / h));
                if (busyness + bias < best.Score)
                {
                    best = (spot, busyness, busyness + bias);
                }
            }
        }

        return (best.Spot, best.Busyness);
    }

    /// <summary>Whether the words fit on the paper band beneath a picture at the style's smallest size.</summary>
    public static bool FitsOnBand(Typesetter typesetter, PageText text, TextStyle style, SKSizeI size)
    {
        var margin = TextPanelPainter.Margin(size);
        var bandPad = BandPad(size);
        var smallest = TextPanelPainter.Sizes(style, size.Height, 0).Last();
        var band = typesetter.Layout(text, smallest, style.HeadingScale, size.Width - 2 * margin - 2 * bandPad);
        return !band.TooWide && band.Height + 2 * bandPad + margin <= size.Height * PaperBandLimit;
    }

    private static float BandPad(SKSizeI size) => TextPanelPainter.Margin(size) * 0.5f;

    private static TextLayout OnBand(LaidOutText block, float pad, SKSizeI size, float margin, bool fitted)
    {
        float w = size.Width, h = size.Height;
        var bandHeight = MathF.Min(block.Height + 2 * pad, h - 2 * margin);
        var bandTop = h - margin - bandHeight;
        var side = MathF.Max(0, bandTop - margin);
        var picture = new SKRect((w - side) / 2, margin, (w + side) / 2, margin + side);
        var panel = new SKRect(margin, bandTop, w - margin, h - margin);
        return new TextLayout(block, pad, panel, false, picture, fitted);
    }
}

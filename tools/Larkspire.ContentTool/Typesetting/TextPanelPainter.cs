using SkiaSharp;

namespace Larkspire.ContentTool.Typesetting;

/// <summary>
/// Puts a page's words into the band its placement names, on a soft rounded paper panel when they sit over a
/// picture, shrinking the type only as far as needed to fit.
/// </summary>
internal static class TextPanelPainter
{
    public const float TopBandLimit = 0.45f;
    public const float PadFraction = 0.55f;

    private const float MarginFraction = 0.04f;
    private const float SideBandWidth = 0.42f;
    private const float CenterWidth = 0.8f;
    private const float ShrinkStep = 0.94f;

    /// <summary>Where the words of a page with a named placement go.</summary>
    public static TextLayout Arrange(Typesetter typesetter, PageText text, TextStyle style, SKSizeI size, bool overPicture, float minScale)
    {
        var placement = text.Placement == TextPlacement.Auto ? TextPlacement.Bottom : text.Placement;
        var box = Band(size, placement, style);
        LaidOutText? block = null;
        var pad = 0f;
        var fitted = false;
        foreach (var bodySize in Sizes(style, size.Height, minScale))
        {
            pad = overPicture ? bodySize * PadFraction : 0f;
            block = typesetter.Layout(text, bodySize, style.HeadingScale, box.Width - 2 * pad);
            if (!block.TooWide && block.Height + 2 * pad <= box.Height)
            {
                fitted = true;
                break;
            }
        }

        var panelWidth = style.Alignment == TextAlignment.Center ? block!.Width + 2 * pad : box.Width;
        var panelHeight = block!.Height + 2 * pad;
        var left = box.MidX - panelWidth / 2;
        var top = placement switch
        {
            TextPlacement.Top => box.Top,
            TextPlacement.Bottom => box.Bottom - panelHeight,
            _ => box.MidY - panelHeight / 2,
        };
        return new TextLayout(block, pad, new SKRect(left, top, left + panelWidth, top + panelHeight), overPicture, null, fitted);
    }

    /// <summary>Draws the words where <paramref name="layout"/> put them and tells where each word went.</summary>
    public static IReadOnlyList<SetWord> Draw(SKCanvas canvas, Typesetter typesetter, TextLayout layout, TextAlignment alignment)
    {
        if (layout.WithPanel)
        {
            DrawPanel(canvas, layout.Panel, layout.Pad);
        }

        var panel = layout.Panel;
        var textArea = new SKRect(panel.Left + layout.Pad, panel.Top + layout.Pad, panel.Right - layout.Pad, panel.Bottom - layout.Pad);
        typesetter.Draw(canvas, layout.Block, textArea, alignment, Palette.Ink);
        return typesetter.Words(layout.Block, textArea, alignment);
    }

    /// <summary>
    /// The body sizes to try, in pixels, largest first: the style's size, shrinking step by step to the smallest
    /// the book allows (never below the style's own floor), which is always tried last.
    /// </summary>
    public static IEnumerable<float> Sizes(TextStyle style, int pageHeight, float minScale)
    {
        var floor = MathF.Min(style.BodySize, MathF.Max(style.BodySize * minScale, style.MinBodySize));
        var size = style.BodySize;
        for (; size >= floor - 0.00001f; size *= ShrinkStep)
        {
            yield return size * pageHeight;
        }

        if (size / ShrinkStep > floor + 0.00001f)
        {
            yield return floor * pageHeight;
        }
    }

    public static float Margin(SKSizeI size) => size.Width * MarginFraction;

    /// <summary>The corner radius of a panel, also what a reader of the picture must leave out at its corners.</summary>
    public static float Radius(SKRect panel, float pad) => MathF.Min(pad * 1.3f, panel.Height / 2);

    private static SKRect Band(SKSizeI size, TextPlacement placement, TextStyle style)
    {
        float w = size.Width, h = size.Height;
        var m = Margin(size);
        return placement switch
        {
            TextPlacement.Top => new SKRect(m, m, w - m, h * TopBandLimit),
            TextPlacement.Bottom => new SKRect(m, h - h * style.BottomBandLimit, w - m, h - m),
            TextPlacement.Left => new SKRect(m, m, w * SideBandWidth, h - m),
            TextPlacement.Right => new SKRect(w - w * SideBandWidth, m, w - m, h - m),
            TextPlacement.Page => new SKRect(m, m, w - m, h - m),
            _ => new SKRect(w * (1 - CenterWidth) / 2, m, w * (1 + CenterWidth) / 2, h - m),
        };
    }

    private static void DrawPanel(SKCanvas canvas, SKRect panel, float pad)
    {
        var radius = Radius(panel, pad);
        using (var shadow = new SKPaint())
        {
            shadow.Color = Palette.PanelShadow;
            shadow.IsAntialias = true;
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, MathF.Max(1, pad * 0.35f));
            var offset = panel;
            offset.Offset(0, pad * 0.15f);
            canvas.DrawRoundRect(offset, radius, radius, shadow);
        }

        using var fill = new SKPaint { Color = Palette.Panel, IsAntialias = true };
        canvas.DrawRoundRect(panel, radius, radius, fill);
    }
}

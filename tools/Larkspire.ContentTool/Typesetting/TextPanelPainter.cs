using SkiaSharp;

namespace Larkspire.ContentTool.Typesetting;

/// <summary>
/// Puts a page's words into the band its placement names, on a soft rounded paper panel when they sit over a
/// picture, shrinking the type only as far as needed to fit.
/// </summary>
internal static class TextPanelPainter
{
    private const float MarginFraction = 0.04f;
    private const float TopBandLimit = 0.45f;
    private const float SideBandWidth = 0.42f;
    private const float CenterWidth = 0.8f;
    private const float ShrinkStep = 0.94f;

    /// <summary>
    /// Draws the text; false when it could not fit even at <paramref name="minScale"/> of its size.
    /// <paramref name="words"/> tells where each word went.
    /// </summary>
    public static bool Paint(
        SKCanvas canvas,
        SKSizeI size,
        Typesetter typesetter,
        PageText text,
        TextStyle style,
        bool overPicture,
        float minScale,
        out IReadOnlyList<SetWord> words)
    {
        words = [];
        if (text.IsEmpty)
        {
            return true;
        }

        var placement = text.Placement == TextPlacement.Auto ? TextPlacement.Bottom : text.Placement;
        var box = Band(size, placement, style);
        var (block, pad, fitted) = Fit(typesetter, text, style, size.Height, box, overPicture, minScale);

        var panelWidth = style.Alignment == TextAlignment.Center ? block.Width + 2 * pad : box.Width;
        var panelHeight = block.Height + 2 * pad;
        var left = box.MidX - panelWidth / 2;
        var top = placement switch
        {
            TextPlacement.Top => box.Top,
            TextPlacement.Bottom => box.Bottom - panelHeight,
            _ => box.MidY - panelHeight / 2,
        };
        var panel = new SKRect(left, top, left + panelWidth, top + panelHeight);

        if (overPicture)
        {
            DrawPanel(canvas, panel, pad);
        }

        var textArea = new SKRect(panel.Left + pad, panel.Top + pad, panel.Right - pad, panel.Bottom - pad);
        typesetter.Draw(canvas, block, textArea, style.Alignment, Palette.Ink);
        words = typesetter.Words(block, textArea, style.Alignment);
        return fitted;
    }

    private static (LaidOutText Block, float Pad, bool Fitted) Fit(
        Typesetter typesetter, PageText text, TextStyle style, int pageHeight, SKRect box, bool overPicture, float minScale)
    {
        LaidOutText? last = null;
        var lastPad = 0f;
        for (var scale = 1f; scale >= minScale - 0.0001f; scale *= ShrinkStep)
        {
            var bodySize = style.BodySize * pageHeight * scale;
            var pad = overPicture ? bodySize * 0.55f : 0f;
            var block = typesetter.Layout(text, bodySize, style.HeadingScale, box.Width - 2 * pad);
            if (!block.TooWide && block.Height + 2 * pad <= box.Height)
            {
                return (block, pad, true);
            }

            last = block;
            lastPad = pad;
        }

        return (last!, lastPad, false);
    }

    private static SKRect Band(SKSizeI size, TextPlacement placement, TextStyle style)
    {
        float w = size.Width, h = size.Height;
        var m = w * MarginFraction;
        return placement switch
        {
            TextPlacement.Top => new SKRect(m, m, w - m, h * TopBandLimit),
            TextPlacement.Bottom => new SKRect(m, h - h * style.BottomBandLimit, w - m, h - m),
            TextPlacement.Left => new SKRect(m, m, w * SideBandWidth, h - m),
            TextPlacement.Right => new SKRect(w - w * SideBandWidth, m, w - m, h - m),
            _ => new SKRect(w * (1 - CenterWidth) / 2, m, w * (1 + CenterWidth) / 2, h - m),
        };
    }

    private static void DrawPanel(SKCanvas canvas, SKRect panel, float pad)
    {
        var radius = MathF.Min(pad * 1.3f, panel.Height / 2);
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

using SkiaSharp;

namespace Larkspire.ContentTool.Typesetting;

/// <summary>Draws a finished page: its art, then its words; and turns pictures into the JPEG files a pack holds.</summary>
internal sealed class PageRenderer(Typesetter typesetter)
{
    private const int JpegQuality = 86;

    /// <summary>
    /// The page picture; <paramref name="fitted"/> is false when the words only fit below the smallest size,
    /// <paramref name="words"/> says where each word was set, and <paramref name="panels"/> where the words cover
    /// the picture.
    /// </summary>
    public SKImage Render(
        IPageArt art, PageText? text, TextStyle style, SKSizeI size, float minScale,
        out bool fitted, out IReadOnlyList<SetWord> words, out IReadOnlyList<(SKRect Panel, float Radius)> panels)
    {
        using var surface = SKSurface.Create(new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new ToolException($"cannot make a {size.Width}x{size.Height} drawing surface");
        var canvas = surface.Canvas;
        art.Draw(canvas, size);
        words = [];
        panels = [];
        fitted = true;
        if (text is null || text.IsEmpty)
        {
            canvas.Flush();
            return surface.Snapshot();
        }

        TextLayout layout;
        if (text.Placement == TextPlacement.Auto && !art.IsPaper)
        {
            using var picture = surface.Snapshot();
            layout = TextPlacer.Place(typesetter, text, style, size, minScale, CalmBands.Of(picture, BitmapArt.Whole));
            if (layout.Picture is { } shrunk)
            {
                canvas.Clear(Palette.Paper);
                canvas.DrawImage(picture, shrunk, new SKSamplingOptions(SKCubicResampler.Mitchell));
            }
        }
        else
        {
            layout = TextPanelPainter.Arrange(typesetter, text, style, size, !art.IsPaper, minScale);
        }

        words = TextPanelPainter.Draw(canvas, typesetter, layout, style.Alignment);
        fitted = layout.Fitted;
        if (layout.WithPanel)
        {
            panels = [(layout.Panel, TextPanelPainter.Radius(layout.Panel, layout.Pad))];
        }

        canvas.Flush();
        return surface.Snapshot();
    }

    /// <summary>The JPEG file of a picture, noting where <paramref name="panels"/> of words cover it and whether their spot was chosen by hand.</summary>
    public static byte[] EncodeJpeg(SKImage image, IReadOnlyList<(SKRect Panel, float Radius)>? panels = null, bool byHand = false)
    {
        using var data = image.Encode(SKEncodedImageFormat.Jpeg, JpegQuality)
            ?? throw new ToolException("the JPEG encoder refused a picture");
        return PanelNotes.Write(data.ToArray(), panels ?? [], byHand);
    }

    /// <summary>Shrinks by halves first, so a small thumbnail keeps its detail instead of aliasing.</summary>
    public static SKImage Scale(SKImage image, SKSizeI size)
    {
        var current = image;
        while (current.Width >= size.Width * 2 && current.Height >= size.Height * 2)
        {
            var half = Draw(current, new SKSizeI(current.Width / 2, current.Height / 2), new SKSamplingOptions(SKFilterMode.Linear));
            if (!ReferenceEquals(current, image))
            {
                current.Dispose();
            }

            current = half;
        }

        var result = Draw(current, size, new SKSamplingOptions(SKCubicResampler.Mitchell));
        if (!ReferenceEquals(current, image))
        {
            current.Dispose();
        }

        return result;
    }

    private static SKImage Draw(SKImage image, SKSizeI size, SKSamplingOptions sampling)
    {
        using var surface = SKSurface.Create(new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new ToolException($"cannot make a {size.Width}x{size.Height} drawing surface");
        surface.Canvas.DrawImage(image, new SKRect(0, 0, size.Width, size.Height), sampling);
        surface.Canvas.Flush();
        return surface.Snapshot();
    }
}

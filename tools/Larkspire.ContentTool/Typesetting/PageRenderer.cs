using SkiaSharp;

namespace Larkspire.ContentTool.Typesetting;

/// <summary>Draws a finished page: its art, then its words; and turns pictures into the JPEG files a pack holds.</summary>
internal sealed class PageRenderer(Typesetter typesetter)
{
    private const int JpegQuality = 86;

    /// <summary>
    /// The page picture; <paramref name="fitted"/> is false when the words only fit below the smallest size, and
    /// <paramref name="words"/> says where each word was set.
    /// </summary>
    public SKImage Render(IPageArt art, PageText? text, TextStyle style, SKSizeI size, float minScale, out bool fitted, out IReadOnlyList<SetWord> words)
    {
        using var surface = SKSurface.Create(new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new ToolException($"cannot make a {size.Width}x{size.Height} drawing surface");
        var canvas = surface.Canvas;
        art.Draw(canvas, size);
        words = [];
        fitted = text is null || TextPanelPainter.Paint(canvas, size, typesetter, text, style, !art.IsPaper, minScale, out words);
        canvas.Flush();
        return surface.Snapshot();
    }

    public static byte[] EncodeJpeg(SKImage image)
    {
        using var data = image.Encode(SKEncodedImageFormat.Jpeg, JpegQuality)
            ?? throw new ToolException("the JPEG encoder refused a picture");
        return data.ToArray();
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

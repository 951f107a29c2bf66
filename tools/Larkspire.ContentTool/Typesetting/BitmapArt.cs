using SkiaSharp;

namespace Larkspire.ContentTool.Typesetting;

/// <summary>
/// A region of a picture file (the whole picture, or one half of a double-page spread), given as fractions of
/// its width and height. When its shape differs from the page it is shown whole over a softened, blurred copy
/// of itself rather than cropped. The file is decoded only while drawing, so many books can be planned at once.
/// </summary>
internal sealed class BitmapArt(string path, SKRect region) : IPageArt
{
    private const float CropTolerance = 0.06f;

    public static SKRect Whole { get; } = new(0, 0, 1, 1);

    public static SKRect LeftHalf { get; } = new(0, 0, 0.5f, 1);

    public static SKRect RightHalf { get; } = new(0.5f, 0, 1, 1);

    public bool IsPaper => false;

    public void Draw(SKCanvas canvas, SKSizeI size)
    {
        using var image = Decode(path);
        canvas.Clear(Palette.Paper);
        var source = new SKRect(region.Left * image.Width, region.Top * image.Height, region.Right * image.Width, region.Bottom * image.Height);
        var page = new SKRect(0, 0, size.Width, size.Height);
        var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);
        var sourceAspect = source.Width / source.Height;
        var pageAspect = page.Width / page.Height;

        if (MathF.Abs(sourceAspect / pageAspect - 1) <= CropTolerance)
        {
            canvas.DrawImage(image, Cover(source, pageAspect), page, sampling);
            return;
        }

        using (var blurred = new SKPaint())
        {
            blurred.ImageFilter = SKImageFilter.CreateBlur(size.Width * 0.03f, size.Width * 0.03f, SKShaderTileMode.Clamp);
            canvas.DrawImage(image, Cover(source, pageAspect), page, sampling, blurred);
        }

        using (var veil = new SKPaint { Color = Palette.Paper.WithAlpha(90) })
        {
            canvas.DrawRect(page, veil);
        }

        canvas.DrawImage(image, source, Contain(page, sourceAspect), sampling);
    }

    public static SKImage Decode(string path)
    {
        using var bitmap = File.Exists(path) ? SKBitmap.Decode(path) : null;
        return bitmap is null
            ? throw new BookProblem(path, "the picture cannot be decoded")
            : SKImage.FromBitmap(bitmap);
    }

    private static SKRect Cover(SKRect source, float targetAspect)
    {
        var aspect = source.Width / source.Height;
        if (aspect > targetAspect)
        {
            var width = source.Height * targetAspect;
            var left = source.MidX - width / 2;
            return new SKRect(left, source.Top, left + width, source.Bottom);
        }

        var height = source.Width / targetAspect;
        var top = source.MidY - height / 2;
        return new SKRect(source.Left, top, source.Right, top + height);
    }

    private static SKRect Contain(SKRect page, float sourceAspect)
    {
        var pageAspect = page.Width / page.Height;
        if (sourceAspect > pageAspect)
        {
            var height = page.Width / sourceAspect;
            var top = page.MidY - height / 2;
            return new SKRect(page.Left, top, page.Right, top + height);
        }

        var width = page.Height * sourceAspect;
        var left = page.MidX - width / 2;
        return new SKRect(left, page.Top, left + width, page.Bottom);
    }
}

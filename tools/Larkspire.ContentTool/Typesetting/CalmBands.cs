using SkiaSharp;

namespace Larkspire.ContentTool.Typesetting;

/// <summary>
/// How busy the top and bottom of a picture are (edges and contrast on a small grey copy), so words can go
/// where the picture leaves calm space.
/// </summary>
internal static class CalmBands
{
    private const int Sample = 48;
    private const float Band = 0.35f;

    public static (double Top, double Bottom) Measure(SKImage image, SKRect region)
    {
        var info = new SKImageInfo(Sample, Sample, SKColorType.Gray8, SKAlphaType.Opaque);
        using var surface = SKSurface.Create(info) ?? throw new ToolException("cannot make a drawing surface");
        var source = new SKRect(region.Left * image.Width, region.Top * image.Height, region.Right * image.Width, region.Bottom * image.Height);
        surface.Canvas.DrawImage(image, source, new SKRect(0, 0, Sample, Sample), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        var pixels = new byte[Sample * Sample];
        using (var pixmap = surface.PeekPixels())
        {
            pixmap.GetPixelSpan<byte>().CopyTo(pixels);
        }

        var rows = (int)(Sample * Band);
        return (Busyness(pixels, 0, rows), Busyness(pixels, Sample - rows, Sample));
    }

    private static double Busyness(byte[] pixels, int fromRow, int toRow)
    {
        double edges = 0, sum = 0, squares = 0;
        var count = 0;
        for (var y = fromRow; y < toRow; y++)
        {
            for (var x = 0; x < Sample; x++)
            {
                double value = pixels[y * Sample + x];
                sum += value;
                squares += value * value;
                count++;
                if (x + 1 < Sample)
                {
                    edges += Math.Abs(value - pixels[y * Sample + x + 1]);
                }

                if (y + 1 < toRow)
                {
                    edges += Math.Abs(value - pixels[(y + 1) * Sample + x]);
                }
            }
        }

        var mean = sum / count;
        var deviation = Math.Sqrt(Math.Max(0, squares / count - mean * mean));
        return edges / count + 0.5 * deviation;
    }
}

using SkiaSharp;

namespace Larkspire.ContentTool.Typesetting;

/// <summary>
/// How busy each part of a picture is (edges and contrast on a small grey copy), so words can go where the
/// picture leaves calm space and never over a face or whatever the picture is about.
/// </summary>
/// <remarks>
/// A region is as busy as its busiest cell (a twelfth of the picture across): a panel that is mostly sky but
/// clips the top of a pale watercolour head is not calm. Flat colour, paper, a wash of sky or a smooth hill
/// score a few points; a face, a figure or a cloud ten or more.
/// </remarks>
internal sealed class CalmBands
{
    /// <summary>Below this a region is calm enough to carry a panel of words.</summary>
    public const double CalmEnough = 8;

    private const int Sample = 96;
    private const int Cell = 8;
    private const float Band = 0.35f;

    private readonly float[] _grey;
    private readonly int _width;
    private readonly int _height;

    /// <summary>A grid of grey values, row by row; NaN marks a cell nothing is known about.</summary>
    public CalmBands(float[] grey, int width, int height)
    {
        _grey = grey;
        _width = width;
        _height = height;
    }

    /// <summary>How many grid cells one sampled side has: a busyness grid made elsewhere should match it.</summary>
    public const int Resolution = Sample;

    /// <summary>Samples <paramref name="region"/> (fractions of the picture) of <paramref name="image"/>.</summary>
    public static CalmBands Of(SKImage image, SKRect region)
    {
        var info = new SKImageInfo(Sample, Sample, SKColorType.Gray8, SKAlphaType.Opaque);
        using var surface = SKSurface.Create(info) ?? throw new ToolException("cannot make a drawing surface");
        var source = new SKRect(region.Left * image.Width, region.Top * image.Height, region.Right * image.Width, region.Bottom * image.Height);
        surface.Canvas.DrawImage(image, source, new SKRect(0, 0, Sample, Sample), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        using var pixmap = surface.PeekPixels();
        var pixels = pixmap.GetPixelSpan<byte>();
        var grey = new float[Sample * Sample];
        for (var i = 0; i < grey.Length; i++)
        {
            grey[i] = pixels[i];
        }

        return new CalmBands(grey, Sample, Sample);
    }

    /// <summary>The busyness of the top and bottom bands of a region, to tell which half of a spread is calmer.</summary>
    public static (double Top, double Bottom) Measure(SKImage image, SKRect region)
    {
        var calm = Of(image, region);
        return (calm.Busyness(new SKRect(0, 0, 1, Band)), calm.Busyness(new SKRect(0, 1 - Band, 1, 1)));
    }

    /// <summary>How busy <paramref name="area"/> (fractions of the sampled region) is; 0 is a flat colour.</summary>
    public double Busyness(SKRect area)
    {
        var left = Math.Clamp((int)MathF.Floor(area.Left * _width), 0, _width - 1);
        var top = Math.Clamp((int)MathF.Floor(area.Top * _height), 0, _height - 1);
        var right = Math.Clamp((int)MathF.Ceiling(area.Right * _width), left + 1, _width);
        var bottom = Math.Clamp((int)MathF.Ceiling(area.Bottom * _height), top + 1, _height);
        var whole = Score(left, top, right, bottom);

        var busiest = 0d;
        for (var y = top; y < bottom; y += Cell)
        {
            for (var x = left; x < right; x += Cell)
            {
                var cell = Score(x, y, Math.Min(right, x + Cell), Math.Min(bottom, y + Cell));
                if (!double.IsNaN(cell))
                {
                    busiest = Math.Max(busiest, cell);
                }
            }
        }

        return double.IsNaN(whole) ? busiest : Math.Max(whole, busiest);
    }

    private double Score(int left, int top, int right, int bottom)
    {
        double edges = 0, sum = 0, squares = 0;
        var count = 0;
        for (var y = top; y < bottom; y++)
        {
            for (var x = left; x < right; x++)
            {
                double value = _grey[y * _width + x];
                if (double.IsNaN(value))
                {
                    continue;
                }

                sum += value;
                squares += value * value;
                count++;
                if (x + 1 < right && !float.IsNaN(_grey[y * _width + x + 1]))
                {
                    edges += Math.Abs(value - _grey[y * _width + x + 1]);
                }

                if (y + 1 < bottom && !float.IsNaN(_grey[(y + 1) * _width + x]))
                {
                    edges += Math.Abs(value - _grey[(y + 1) * _width + x]);
                }
            }
        }

        if (count == 0)
        {
            return double.NaN;
        }

        var mean = sum / count;
        var deviation = Math.Sqrt(Math.Max(0, squares / count - mean * mean));
        return edges / count + 0.5 * deviation;
    }
}

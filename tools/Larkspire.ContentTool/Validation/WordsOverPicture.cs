using Larkspire.ContentTool.Typesetting;
using SkiaSharp;

namespace Larkspire.ContentTool.Validation;

/// <summary>
/// How busy the picture is under a page's panels of words. The tool notes each panel in the page's JPEG; the
/// panel is paper laid over the picture at a known opacity, so away from the letters the picture beneath can be
/// recovered and measured as the typesetter measured it when it chose the spot.
/// </summary>
internal static class WordsOverPicture
{
    /// <summary>
    /// Above this the words sit on something busy. A little above what the typesetter accepts, as the picture
    /// under a panel is only seen through JPEG noise.
    /// </summary>
    public const double TooBusy = CalmBands.CalmEnough + 6;

    private const int InkGrow = 3;
    private const int MinSamples = 6;

    /// <summary>
    /// The busiest panel's score and whether the book's author placed it by hand, or null when the picture notes
    /// no panel (or cannot be read).
    /// </summary>
    public static (double Score, bool ByHand)? Busiest(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        var panels = PanelNotes.ReadNoted(bytes);
        if (panels.Count == 0)
        {
            return null;
        }

        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec is null)
        {
            return null;
        }

        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var rgba = new SKBitmap(info);
        var result = codec.GetPixels(info, rgba.GetPixels());
        return result is SKCodecResult.Success or SKCodecResult.IncompleteInput
            ? panels.Select(p => (Busyness(rgba, p.Panel, p.Radius), p.ByHand)).MaxBy(p => p.Item1)
            : null;
    }

    private static double Busyness(SKBitmap picture, SKRect panel, float radius)
    {
        var left = Math.Max(0, (int)MathF.Ceiling(panel.Left) + 2);
        var top = Math.Max(0, (int)MathF.Ceiling(panel.Top) + 2);
        var right = Math.Min(picture.Width, (int)MathF.Floor(panel.Right) - 2);
        var bottom = Math.Min(picture.Height, (int)MathF.Floor(panel.Bottom) - 2);
        if (right <= left || bottom <= top)
        {
            return 0;
        }

        int width = right - left, height = bottom - top;
        var under = new float[width * height];
        var ink = new bool[width * height];
        var opacity = Palette.Panel.Alpha / 255f;
        var paper = Luma(Palette.Paper.Red, Palette.Paper.Green, Palette.Paper.Blue) * opacity;
        var pixels = picture.GetPixelSpan();
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var at = ((top + y) * picture.Width + left + x) * 4;
                var luma = Luma(pixels[at], pixels[at + 1], pixels[at + 2]);
                under[y * width + x] = (luma - paper) / (1 - opacity);
                ink[y * width + x] = luma < paper - 4 || !InsideCorners(left + x, top + y, panel, radius);
            }
        }

        var nearInk = Grow(ink, width, height);
        var cell = picture.Width / (float)CalmBands.Resolution;
        var columns = Math.Max(1, (int)MathF.Ceiling(width / cell));
        var rows = Math.Max(1, (int)MathF.Ceiling(height / cell));
        var sums = new double[columns * rows];
        var counts = new int[columns * rows];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                if (nearInk[y * width + x])
                {
                    continue;
                }

                var index = Math.Min(rows - 1, (int)(y / cell)) * columns + Math.Min(columns - 1, (int)(x / cell));
                sums[index] += under[y * width + x];
                counts[index]++;
            }
        }

        var grid = new float[columns * rows];
        for (var i = 0; i < grid.Length; i++)
        {
            grid[i] = counts[i] >= MinSamples ? (float)Math.Clamp(sums[i] / counts[i], 0, 255) : float.NaN;
        }

        return new CalmBands(grid, columns, rows).Busyness(new SKRect(0, 0, 1, 1));
    }

    /// <summary>The ink mask grown by a few pixels each way, so the letters' soft edges and JPEG ringing are left out too.</summary>
    private static bool[] Grow(bool[] ink, int width, int height)
    {
        var across = new bool[ink.Length];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                for (var dx = Math.Max(0, x - InkGrow); dx <= Math.Min(width - 1, x + InkGrow) && !across[y * width + x]; dx++)
                {
                    across[y * width + x] = ink[y * width + dx];
                }
            }
        }

        var grown = new bool[ink.Length];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                for (var dy = Math.Max(0, y - InkGrow); dy <= Math.Min(height - 1, y + InkGrow) && !grown[y * width + x]; dy++)
                {
                    grown[y * width + x] = across[dy * width + x];
                }
            }
        }

        return grown;
    }

    private static bool InsideCorners(int x, int y, SKRect panel, float radius)
    {
        var inset = radius + 2;
        var cx = Math.Clamp(x, panel.Left + inset, panel.Right - inset);
        var cy = Math.Clamp(y, panel.Top + inset, panel.Bottom - inset);
        var dx = x - cx;
        var dy = y - cy;
        return dx * dx + dy * dy <= radius * radius;
    }

    private static float Luma(byte red, byte green, byte blue) => 0.299f * red + 0.587f * green + 0.114f * blue;
}

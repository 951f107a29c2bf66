using Larkspire.Engine.Rendering;
using SkiaSharp;

namespace Larkspire.Engine.Assets;

/// <summary>
/// A picture decoded to 8-bit RGBA pixels with its whole mipmap chain, ready to upload: everything costly
/// (decoding, scaling, the smaller levels) is done here, on whichever thread decodes.
/// </summary>
internal sealed class DecodedPicture
{
    /// <summary>Larger pictures are refused before decoding: they could not be uploaded, and decoding them would take a lot of memory.</summary>
    public const int KMaxSide = 8192;

    /// <summary>Pictures are scaled down to at most this on a side: no page or cover is drawn larger on a desktop screen.</summary>
    public const int KMaxTextureSide = 2048;

    private DecodedPicture(int width, int height, byte[] levels, int mipmapCount)
    {
        Width = width;
        Height = height;
        Levels = levels;
        MipmapCount = mipmapCount;
    }

    private static ReadOnlySpan<byte> JpegStart => [0xFF, 0xD8, 0xFF];

    private static ReadOnlySpan<byte> PngStart => [0x89, (byte)'P', (byte)'N', (byte)'G'];

    public int Width { get; }

    public int Height { get; }

    /// <summary>The mipmap levels one after another, each half the one before (rounded down, at least 1), down to 1x1.</summary>
    public byte[] Levels { get; }

    public int MipmapCount { get; }

    /// <summary>Whoever still needs the pixels (the cache, a waiting upload); counted on the main thread.</summary>
    public int Holders { get; private set; }

    /// <summary>What the picture holds in memory, for the decoded-picture cache's budget.</summary>
    public long ByteSize => Levels.LongLength;

    public void Hold() => Holders++;

    /// <summary>Gives up one hold; with the last, the pixel array goes back for another picture to decode into.</summary>
    public void LetGo()
    {
        if (--Holders == 0)
        {
            PixelBuffers.Return(Levels);
        }
    }

    /// <summary>
    /// Decodes a PNG or JPEG (or another format the decoder knows), scaled down to at most
    /// <paramref name="maxSide"/> pixels on a side. Every way a file can be unusable (not a
    /// picture, too large, cut short, damaged) throws <see cref="InvalidDataException"/>. The decoder checks
    /// each marker and chunk against the bytes there are, so damaged input ends the decode instead of looping.
    /// </summary>
    public static DecodedPicture Decode(byte[] encoded, int maxSide = KMaxTextureSide)
    {
        try
        {
            return DecodeOrThrow(encoded, Math.Clamp(maxSide, 1, KMaxTextureSide));
        }
        catch (Exception e) when (e is not (InvalidDataException or OutOfMemoryException))
        {
            throw new InvalidDataException($"the picture is damaged ({e.Message})", e);
        }
    }

    private static unsafe DecodedPicture DecodeOrThrow(byte[] encoded, int maxSide)
    {
        if (encoded.Length == 0)
        {
            throw new InvalidDataException("the file is empty, not a picture this app can read (PNG or JPEG)");
        }

        // The codec owns the stream and frees it with itself.
        using var codec = SKCodec.Create(new SKMemoryStream(encoded));
        if (codec is null)
        {
            throw new InvalidDataException(encoded.AsSpan().StartsWith(JpegStart) || encoded.AsSpan().StartsWith(PngStart)
                ? "the picture is damaged (its header is cut short or broken)"
                : "the file is not a picture this app can read (PNG or JPEG)");
        }

        var (width, height) = (codec.Info.Width, codec.Info.Height);
        if (width <= 0 || height <= 0)
        {
            throw new InvalidDataException("the picture is damaged (it has no pixels)");
        }

        if (width > KMaxSide || height > KMaxSide)
        {
            throw new InvalidDataException($"the picture is {width}x{height} pixels; at most {KMaxSide} on a side can be shown");
        }

        // The picture is decoded (or scaled) straight into the start of its mipmap chain: a page is megabytes,
        // and a copy more of each would keep the collector busy while the reader turns pages.
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var target = width > maxSide || height > maxSide ? info.WithSize(ScaledSize(width, height, maxSide)) : info;
        if (target != info)
        {
            // A JPEG decodes at an eighth, a quarter or a half of its size for little more than the cost of
            // reading it: start from the smallest of those that is still no smaller than the target.
            var reduced = codec.GetScaledDimensions((float)target.Width / width);
            if (reduced.Width >= target.Width && reduced.Height >= target.Height && reduced.Width < width)
            {
                info = info.WithSize(reduced);
            }
        }

        var levels = PixelBuffers.Rent(MipChain.ByteSize(target.Width, target.Height, MipChain.FullCount(target.Width, target.Height)));
        var decodedInto = target == info ? levels : new byte[info.BytesSize];
        SKCodecResult decoded;
        fixed (byte* pixels = decodedInto)
        {
            decoded = codec.GetPixels(info, (IntPtr)pixels);
        }

        if (decoded != SKCodecResult.Success)
        {
            PixelBuffers.Return(levels);
            throw new InvalidDataException(decoded == SKCodecResult.IncompleteInput
                ? "the picture is damaged (the file is cut short)"
                : $"the picture is damaged ({decoded})");
        }

        if (target != info)
        {
            ScaleInto(info, decodedInto, target, levels);
        }

        return FillMipmaps(target.Width, target.Height, levels);
    }

    private static SKSizeI ScaledSize(int width, int height, int maxSide)
    {
        var scale = (double)maxSide / Math.Max(width, height);
        return new SKSizeI(Math.Max(1, (int)Math.Round(width * scale)), Math.Max(1, (int)Math.Round(height * scale)));
    }

    private static unsafe void ScaleInto(SKImageInfo info, byte[] rgba, SKImageInfo target, byte[] levels)
    {
        fixed (byte* from = rgba)
        fixed (byte* to = levels)
        {
            using var source = new SKPixmap(info, (IntPtr)from);
            using var destination = new SKPixmap(target, (IntPtr)to);
            if (!source.ScalePixels(destination, new SKSamplingOptions(SKCubicResampler.Mitchell)))
            {
                throw new InvalidDataException($"the picture cannot be scaled to {target.Width}x{target.Height}");
            }
        }
    }

    /// <summary>A picture of the given level 0 pixels, with the rest of its chain made from them.</summary>
    internal static DecodedPicture WithMipmaps(int width, int height, byte[] rgba)
    {
        var levels = PixelBuffers.Rent(MipChain.ByteSize(width, height, MipChain.FullCount(width, height)));
        rgba.CopyTo(levels, 0);
        return FillMipmaps(width, height, levels);
    }

    /// <summary>Fills the chain after level 0 by averaging each 2x2 block of the level above (an odd last row or column is dropped).</summary>
    private static DecodedPicture FillMipmaps(int width, int height, byte[] levels)
    {
        var sizes = new List<(int W, int H)> { (width, height) };
        while (sizes[^1] is var (w, h) && (w > 1 || h > 1))
        {
            sizes.Add((Math.Max(1, w / 2), Math.Max(1, h / 2)));
        }

        var above = 0;
        var offset = width * height * 4;
        for (var level = 1; level < sizes.Count; level++)
        {
            var (w, h) = sizes[level];
            Halve(levels.AsSpan(above), sizes[level - 1].W, sizes[level - 1].H, levels.AsSpan(offset, w * h * 4), w, h);
            above = offset;
            offset += w * h * 4;
        }

        return new DecodedPicture(width, height, levels, sizes.Count);
    }

    private static void Halve(ReadOnlySpan<byte> from, int fromWidth, int fromHeight, Span<byte> to, int width, int height)
    {
        var stepX = fromWidth > 1 ? 1 : 0;
        var stepY = fromHeight > 1 ? fromWidth : 0;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var a = (((y * 2) * fromWidth) + (x * 2)) * 4;
                var b = a + (stepX * 4);
                var c = a + (stepY * 4);
                var d = c + (stepX * 4);
                var o = ((y * width) + x) * 4;
                for (var k = 0; k < 4; k++)
                {
                    to[o + k] = (byte)((from[a + k] + from[b + k] + from[c + k] + from[d + k] + 2) >> 2);
                }
            }
        }
    }
}

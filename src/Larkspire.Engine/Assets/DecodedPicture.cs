using SkiaSharp;

namespace Larkspire.Engine.Assets;

/// <summary>A picture decoded to 8-bit RGBA pixels, ready to upload; decoding may run on any thread.</summary>
internal sealed class DecodedPicture(int width, int height, byte[] rgba)
{
    /// <summary>Larger pictures are refused before decoding: they could not be uploaded, and decoding them would take a lot of memory.</summary>
    public const int KMaxSide = 8192;

    public int Width { get; } = width;

    public int Height { get; } = height;

    public byte[] Rgba { get; } = rgba;

    /// <summary>
    /// Decodes a PNG or JPEG (or another format the decoder knows). Every way a file can be unusable (not a
    /// picture, too large, cut short, damaged) throws <see cref="InvalidDataException"/>. The decoder checks
    /// each marker and chunk against the bytes there are, so damaged input ends the decode instead of looping.
    /// </summary>
    public static DecodedPicture Decode(byte[] encoded)
    {
        try
        {
            return DecodeOrThrow(encoded);
        }
        catch (Exception e) when (e is not (InvalidDataException or OutOfMemoryException))
        {
            throw new InvalidDataException($"the picture is damaged ({e.Message})", e);
        }
    }

    private static unsafe DecodedPicture DecodeOrThrow(byte[] encoded)
    {
        if (encoded.Length == 0)
        {
            throw new InvalidDataException("the file is empty, not a picture this app can read (PNG or JPEG)");
        }

        // The codec owns the stream and frees it with itself.
        using var codec = SKCodec.Create(new SKMemoryStream(encoded));
        if (codec is null)
        {
            throw new InvalidDataException("the file is not a picture this app can read (PNG or JPEG), or its header is damaged");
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

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var rgba = new byte[info.BytesSize];
        SKCodecResult decoded;
        fixed (byte* pixels = rgba)
        {
            decoded = codec.GetPixels(info, (IntPtr)pixels);
        }

        return decoded switch
        {
            SKCodecResult.Success => new DecodedPicture(width, height, rgba),
            SKCodecResult.IncompleteInput => throw new InvalidDataException("the picture is damaged (the file is cut short)"),
            _ => throw new InvalidDataException($"the picture is damaged ({decoded})"),
        };
    }
}

using StbImageSharp;

namespace Larkspire.Engine.Assets;

/// <summary>A picture decoded to 8-bit RGBA pixels, ready to upload; decoding may run on any thread.</summary>
internal sealed class DecodedPicture(int width, int height, byte[] rgba)
{
    /// <summary>Larger pictures are refused before decoding: they could not be uploaded, and decoding them would take a lot of memory.</summary>
    public const int KMaxSide = 8192;

    public int Width { get; } = width;

    public int Height { get; } = height;

    public byte[] Rgba { get; } = rgba;

    /// <summary>Decodes a PNG or JPEG (or another format the decoder knows); throws <see cref="InvalidDataException"/> when it cannot.</summary>
    public static DecodedPicture Decode(byte[] encoded)
    {
        ImageInfo? info;
        using (var stream = new MemoryStream(encoded, writable: false))
        {
            info = ImageInfo.FromStream(stream);
        }

        if (info is not { Width: > 0, Height: > 0 } size)
        {
            throw new InvalidDataException("the file is not a picture this app can read (PNG or JPEG)");
        }

        if (size.Width > KMaxSide || size.Height > KMaxSide)
        {
            throw new InvalidDataException($"the picture is {size.Width}x{size.Height} pixels; at most {KMaxSide} on a side can be shown");
        }

        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"the picture is damaged ({e.Message})", e);
        }

        if (image.Data is null || image.Data.Length != image.Width * image.Height * 4)
        {
            throw new InvalidDataException("the picture is damaged");
        }

        return new DecodedPicture(image.Width, image.Height, image.Data);
    }
}

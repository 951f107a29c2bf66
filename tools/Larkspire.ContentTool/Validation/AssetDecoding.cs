using NVorbis;
using SkiaSharp;

namespace Larkspire.ContentTool.Validation;

/// <summary>Decodes pictures and clips the way the app will, to prove a pack's files are whole.</summary>
internal static class AssetDecoding
{
    private const long MaxPixels = 40_000_000;

    /// <summary>The picture's size, or null with a reason when it does not decode.</summary>
    public static SKSizeI? Picture(string path, out string reason)
    {
        reason = "";
        using (var codec = SKCodec.Create(path))
        {
            if (codec is not null && (long)codec.Info.Width * codec.Info.Height > MaxPixels)
            {
                reason = $"is {codec.Info.Width}x{codec.Info.Height} pixels, too large for a page picture";
                return null;
            }
        }

        using var bitmap = SKBitmap.Decode(path);
        if (bitmap is null || bitmap.Width == 0 || bitmap.Height == 0)
        {
            reason = "is not a picture that decodes (PNG or JPEG)";
            return null;
        }

        return new SKSizeI(bitmap.Width, bitmap.Height);
    }

    /// <summary>True when the whole clip decodes as OGG Vorbis and holds some sound.</summary>
    public static bool Clip(string path, out string reason)
    {
        reason = "";
        try
        {
            using var reader = new VorbisReader(path);
            if (reader.Channels < 1 || reader.SampleRate < 1)
            {
                reason = "is not an OGG Vorbis clip";
                return false;
            }

            var buffer = new float[reader.Channels * 4096];
            long samples = 0;
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                samples += read;
            }

            if (samples == 0)
            {
                reason = "holds no sound";
                return false;
            }

            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            reason = $"does not decode as OGG Vorbis ({e.Message})";
            return false;
        }
    }
}

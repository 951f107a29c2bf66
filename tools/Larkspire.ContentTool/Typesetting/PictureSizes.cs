using Larkspire.ContentPack;
using SkiaSharp;

namespace Larkspire.ContentTool.Typesetting;

/// <summary>
/// Pixel sizes of everything the tool draws. Pages are as tall as a 1920x1080 window so they stay crisp
/// full screen; previews fill the summary popup; covers are what other screens show of a book; card pictures
/// fill the largest library card.
/// </summary>
internal static class PictureSizes
{
    public const int PageHeight = 1080;
    public const int PreviewHeight = 720;
    public const int ThumbnailHeight = 384;
    public const int CardHeight = PackCardPictures.Height;

    public static SKSizeI Page(PageShape shape) => Sized(shape, PageHeight);

    public static SKSizeI Preview(PageShape shape) => Sized(shape, PreviewHeight);

    public static SKSizeI Thumbnail(PageShape shape) => Sized(shape, ThumbnailHeight);

    public static SKSizeI Card(PageShape shape) => Sized(shape, CardHeight);

    /// <summary>The illustration canvas in source units: 1000 tall, as wide as the shape.</summary>
    public static SKSize Canvas(PageShape shape) =>
        shape == PageShape.Square ? new SKSize(1000, 1000) : new SKSize(MathF.Round(1000 * PackPageRatios.Portrait), 1000);

    private static SKSizeI Sized(PageShape shape, int height) =>
        shape == PageShape.Square
            ? new SKSizeI(height, height)
            : new SKSizeI((int)MathF.Round(height * PackPageRatios.Portrait), height);
}

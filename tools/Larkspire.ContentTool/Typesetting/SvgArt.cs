/*
 * Parses the SVG anew on each draw and maps its bounds onto the page over a paper ground, throwing
 * BookProblem when it cannot be drawn or has no size.
 */
using SkiaSharp;
using Svg.Skia;

namespace Larkspire.ContentTool.Typesetting;

/// <summary>An SVG drawing whose viewBox is the page canvas, stretched uniformly over the page.</summary>
internal sealed class SvgArt(string svgDocument, string origin) : IPageArt
{
    public bool IsPaper => false;

    public void Draw(SKCanvas canvas, SKSizeI size)
    {
        canvas.Clear(Palette.Paper);
        using var svg = new SKSvg();
        var picture = svg.FromSvg(svgDocument)
            ?? throw new BookProblem(origin, "the illustration is not SVG that can be drawn");
        var bounds = picture.CullRect;
        if (bounds.Width <= 0 || bounds.Height <= 0)
        {
            throw new BookProblem(origin, "the illustration has no size (give it a viewBox)");
        }

        canvas.Save();
        canvas.ClipRect(new SKRect(0, 0, size.Width, size.Height));
        // The axes scale separately: 1000x500 bounds on a 1080x1080 page give 1.08 and 2.16.
        canvas.Scale(size.Width / bounds.Width, size.Height / bounds.Height);
        // Takes effect before the scale, so the offset is in drawing units.
        canvas.Translate(-bounds.Left, -bounds.Top);
        canvas.DrawPicture(picture);
        canvas.Restore();
    }
}

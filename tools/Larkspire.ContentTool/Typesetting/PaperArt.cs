/*
 * Clears the whole canvas to the paper colour, so the page size goes unused.
 */
using SkiaSharp;

namespace Larkspire.ContentTool.Typesetting;

internal sealed class PaperArt : IPageArt
{
    public static PaperArt Instance { get; } = new();

    public bool IsPaper => true;

    public void Draw(SKCanvas canvas, SKSizeI size) => canvas.Clear(Palette.Paper);
}

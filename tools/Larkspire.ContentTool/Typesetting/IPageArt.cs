using SkiaSharp;

namespace Larkspire.ContentTool.Typesetting;

/// <summary>What lies under a page's words.</summary>
internal interface IPageArt
{
    /// <summary>True for a plain paper page, where words need no panel.</summary>
    bool IsPaper { get; }

    void Draw(SKCanvas canvas, SKSizeI size);
}

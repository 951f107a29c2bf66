using SkiaSharp;

namespace Larkspire.ContentTool.Typesetting;

/// <summary>
/// Where a page's words go: the set block, the rectangle it sits in (with <see cref="Pad"/> around the type),
/// whether that rectangle is a paper panel over the picture, and, when the words sit on a paper band instead,
/// where the page's picture is drawn, shrunk, above them. <see cref="Fitted"/> is false when the words did not
/// fit even at their smallest size.
/// </summary>
internal sealed record TextLayout(LaidOutText Block, float Pad, SKRect Panel, bool WithPanel, SKRect? Picture, bool Fitted);

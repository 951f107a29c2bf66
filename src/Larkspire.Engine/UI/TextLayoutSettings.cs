using Larkspire.Engine.Rendering;

namespace Larkspire.Engine.UI;

/// <summary>How to lay out text; sizes and widths are in layout units.</summary>
/// <param name="FontSize">The size of text without a size tag.</param>
/// <param name="Style">The base typeface; bold and italic tags add to it.</param>
/// <param name="Width">The box width: lines wrap at it and align within it.</param>
/// <param name="WordWrap">False keeps every paragraph on one line.</param>
/// <param name="LineSpacing">A multiplier on the font's line height.</param>
/// <param name="Alignment">Only the horizontal part matters here; the vertical part is applied when drawing.</param>
/// <param name="SizeFactor">Scales every size, tagged ones included (labels that shrink to fit).</param>
public readonly record struct TextLayoutSettings(
    float FontSize,
    FontStyle Style = FontStyle.Regular,
    float Width = float.PositiveInfinity,
    bool WordWrap = true,
    float LineSpacing = 1f,
    TextAnchor Alignment = TextAnchor.UpperLeft,
    float SizeFactor = 1f);

namespace Larkspire.ContentTool.Typesetting;

/// <summary>
/// Where a page's words go. <see cref="Auto"/> lets the page's picture decide: over its calmest part, else on a
/// paper band beneath it. <see cref="Page"/> fills a paper page.
/// </summary>
internal enum TextPlacement
{
    Auto,
    Top,
    Bottom,
    Left,
    Right,
    Center,
    Page,
}

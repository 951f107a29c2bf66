using SkiaSharp;

namespace Larkspire.ContentTool.Typesetting;

/// <summary>
/// Whether words can be set at the smallest size story text may have, either on a picture page (on the paper
/// band beneath the picture, the most room a picture page ever gives them) or filling a paper page. Importers
/// ask before they decide which words go on which page.
/// </summary>
internal sealed class TextFit(Typesetter typesetter, SKSizeI page)
{
    /// <summary>The hardest level's style, whose words are the smallest.</summary>
    private static readonly TextStyle Smallest = TextStyle.ForImportedStory(readingLevel: 5);

    public bool BesidePicture(StyledText text) => TextPlacer.FitsOnBand(typesetter, new PageText(null, text, TextPlacement.Auto), Smallest, page);

    public bool OnPaper(StyledText text) =>
        TextPanelPainter.Arrange(typesetter, new PageText(null, text, TextPlacement.Page), Smallest, page, overPicture: false, minScale: 1).Fitted;
}

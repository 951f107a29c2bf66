namespace Larkspire.ContentTool.Typesetting;

/// <summary>
/// How big and how aligned a page's words are. Sizes are fractions of the page height so a page looks the
/// same at any resolution.
/// </summary>
internal sealed record TextStyle(float BodySize, float HeadingScale, TextAlignment Alignment, float BottomBandLimit)
{
    public static TextStyle Cover { get; } = new(0.046f, 1.9f, TextAlignment.Center, 0.45f);

    public static TextStyle Notice { get; } = new(0.03f, 1.45f, TextAlignment.Center, 0.6f);

    /// <summary>
    /// A novel's pictures are framed in the top of the page (the frame of the novel backgrounds ends at 45.3 % of
    /// the height, its outline included); its words go under the frame, never over it.
    /// </summary>
    public const float NovelPictureBottom = 0.453f;

    private const float NovelGapUnderPicture = 0.027f;

    /// <summary>Big words for early readers, smaller ones as the reading level rises.</summary>
    public static TextStyle ForStory(int readingLevel, bool novel)
    {
        if (novel)
        {
            return new TextStyle(0.034f, 1.35f, TextAlignment.Left, 1 - NovelPictureBottom - NovelGapUnderPicture);
        }

        var size = readingLevel switch
        {
            <= 1 => 0.062f,
            <= 3 => 0.05f,
            _ => 0.042f,
        };
        return new TextStyle(size, 1.2f, TextAlignment.Center, 0.45f);
    }
}

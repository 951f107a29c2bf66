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

    /// <summary>
    /// The smallest story text, as a fraction of a square page's height. The reading scene sets its own body text
    /// 26 px tall on a 1280x800 screen, where a spread fills the book area between the page-turn buttons (1008 px
    /// wide, 572 px tall) at twice as wide as tall, so each page is 504 px: words typeset into a page picture are
    /// never smaller than 26 px of those 504.
    /// </summary>
    public const float ReadingBodyMinimum = 26f / 504f;

    /// <summary>The page-height fraction type may never shrink below, whatever the book's own shrink limit.</summary>
    public float MinBodySize { get; init; }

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

    /// <summary>
    /// An imported picture book's words: as big as <see cref="ForStory"/> gives for the level, never below what
    /// the reading scene itself reads at, and they do not shrink below that either.
    /// </summary>
    public static TextStyle ForImportedStory(int readingLevel) =>
        ForStory(readingLevel, novel: false) is var style && style.BodySize < ReadingBodyMinimum
            ? style with { BodySize = ReadingBodyMinimum, MinBodySize = ReadingBodyMinimum }
            : style with { MinBodySize = ReadingBodyMinimum };
}

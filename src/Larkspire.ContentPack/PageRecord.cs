namespace Larkspire.ContentPack;

/// <summary>One page of a book, in reading order.</summary>
public sealed class PageRecord
{
    /// <summary>One of <see cref="PackNames.PageKinds"/>.</summary>
    public required string Kind { get; set; }

    /// <summary>The number printed on this page.</summary>
    public int PageNumber { get; set; }

    /// <summary>
    /// One of <see cref="PackNames.Toggles"/>. A record that leaves it out gets the zero value,
    /// <see cref="PackNames.Toggles.Start"/>, like a page whose marker was never set; the writer refuses such a page.
    /// </summary>
    public string? TogglePageNumber { get; set; }

    /// <summary>Key of the page's narration clip, an audio entry of the same pack.</summary>
    public string? Audio { get; set; }

    /// <summary>Key of the full-page picture of a picture page, a sprite entry of the same pack.</summary>
    public string? Picture { get; set; }

    /// <summary>The chapters of a contents page.</summary>
    public List<ChapterRecord>? Chapters { get; set; }

    public static PageRecord Plain(int pageNumber, string togglePageNumber, string? audio = null) =>
        new() { Kind = PackNames.PageKinds.Base, PageNumber = pageNumber, TogglePageNumber = togglePageNumber, Audio = audio };

    public static PageRecord PicturePage(int pageNumber, string togglePageNumber, string picture, string? audio = null) =>
        new()
        {
            Kind = PackNames.PageKinds.Picture,
            PageNumber = pageNumber,
            TogglePageNumber = togglePageNumber,
            Picture = picture,
            Audio = audio,
        };

    public static PageRecord ContentsPage(int pageNumber, string togglePageNumber, IEnumerable<ChapterRecord> chapters, string? audio = null) =>
        new()
        {
            Kind = PackNames.PageKinds.Contents,
            PageNumber = pageNumber,
            TogglePageNumber = togglePageNumber,
            Chapters = [.. chapters],
            Audio = audio,
        };
}

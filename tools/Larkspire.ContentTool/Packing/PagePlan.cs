using Larkspire.ContentTool.Typesetting;

namespace Larkspire.ContentTool.Packing;

/// <summary>
/// One page to make. A picture page has <see cref="Art"/> and maybe <see cref="Text"/> typeset over it; a contents
/// page has <see cref="Chapters"/> and its art only serves a preview. <see cref="Narration"/> is what is read aloud.
/// </summary>
internal sealed record PagePlan
{
    public required string Kind { get; init; }

    public IPageArt? Art { get; init; }

    public PageText? Text { get; init; }

    public required TextStyle Style { get; init; }

    public string? Narration { get; init; }

    public required int PageNumber { get; init; }

    public required string Toggle { get; init; }

    public IReadOnlyList<ChapterPlan> Chapters { get; init; } = [];

    /// <summary>The source line the page was written on, for messages.</summary>
    public int? Line { get; init; }
}

namespace Larkspire.ContentPack;

/// <summary>The timed words of one narrated page.</summary>
public sealed class ReadAlongPage
{
    /// <summary>The page's position in the book record's <c>content.pages</c>.</summary>
    public required int Page { get; set; }

    /// <summary>Key of the clip the times belong to; the page's own <c>audio</c>. Times for another clip are not used.</summary>
    public required string Audio { get; set; }

    /// <summary>How the times were obtained, one of <see cref="ReadAlongTimings.All"/>.</summary>
    public required string Timing { get; set; }

    /// <summary>What the word boxes are measured in, one of <see cref="ReadAlongSpaces.All"/>.</summary>
    public string Space { get; set; } = ReadAlongSpaces.Picture;

    /// <summary>Width of the space the boxes are measured in: the page picture's width in pixels.</summary>
    public required float Width { get; set; }

    public required float Height { get; set; }

    /// <summary>The spoken words in the order they are spoken.</summary>
    public List<ReadAlongWord> Words { get; set; } = [];
}

namespace Larkspire.ContentTool.Ebw;

/// <summary>A book's entry in an Electric Book meta.yml: who made it, what it is about, and its licence.</summary>
internal sealed record EbwTitle
{
    public required string Title { get; init; }

    public string? Subtitle { get; init; }

    public required string Creator { get; init; }

    public string? Contributor { get; init; }

    public string? Publisher { get; init; }

    public string? PublisherUrl { get; init; }

    public string? Description { get; init; }

    public string? Date { get; init; }

    public string? Language { get; init; }

    public required string LicenceName { get; init; }

    public required string LicenceUrl { get; init; }

    /// <summary>The reading level the source gives (0 = LEVEL1), or null when the tool is to measure it.</summary>
    public int? ReadingLevel { get; init; }

    /// <summary>The sub-level that goes with <see cref="ReadingLevel"/> (0 = A).</summary>
    public int SubLevel { get; init; }

    public IReadOnlyDictionary<string, EbwTranslation> Translations { get; init; } = new Dictionary<string, EbwTranslation>();
}

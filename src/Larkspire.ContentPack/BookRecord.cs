using System.Text.Json.Serialization;

namespace Larkspire.ContentPack;

/// <summary>One book's record: one JSON file per book in a pack.</summary>
public sealed class BookRecord
{
    public int Format { get; set; } = PackFormat.Current;

    public required string BookId { get; set; }

    public required string LanguageId { get; set; }

    public required string Title { get; set; }

    /// <summary>Shape of the cover and preview pictures, one of <see cref="PackNames.Thumbnails"/>.</summary>
    public string Thumbnail { get; set; } = PackNames.Thumbnails.Square;

    /// <summary>Key of the cover picture, a sprite of the same pack.</summary>
    public string? Cover { get; set; }

    public bool New { get; set; }

    public bool HasAudioBook { get; set; }

    public List<TagRecord> Tags { get; set; } = [];

    public SummaryRecord Summary { get; set; } = new();

    public required ContentRecord Content { get; set; }

    /// <summary>
    /// Key of the book's read-along timings, a text entry of the same pack (<see cref="ReadAlongRecord"/>). A book
    /// without them is narrated without words lighting up.
    /// </summary>
    public string? ReadAlong { get; set; }

    /// <summary>The book's key in the app: the book identifier directly followed by the language.</summary>
    [JsonIgnore]
    public string Id => BookId + LanguageId;
}

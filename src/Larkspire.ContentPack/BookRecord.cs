using System.Text.Json.Serialization;

namespace Larkspire.ContentPack;

/// <summary>One book's record: one JSON file per book in a pack.</summary>
public sealed class BookRecord
{
    /// <summary>
    /// The record format this code writes and the newest it reads. Format 2 added <see cref="CardPicture"/>;
    /// records of format 1 read as before.
    /// </summary>
    public const int CurrentFormat = 2;

    public int Format { get; set; } = CurrentFormat;

    public required string BookId { get; set; }

    public required string LanguageId { get; set; }

    public required string Title { get; set; }

    /// <summary>Shape of the cover and preview pictures, one of <see cref="PackNames.Thumbnails"/>.</summary>
    public string Thumbnail { get; set; } = PackNames.Thumbnails.Square;

    /// <summary>Key of the cover picture, a sprite of the same pack.</summary>
    public string? Cover { get; set; }

    /// <summary>
    /// Key of the cover made small for a library card, a sprite of the same pack. A book without one shows its
    /// cover on its card, scaled down as it loads.
    /// </summary>
    public string? CardPicture { get; set; }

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

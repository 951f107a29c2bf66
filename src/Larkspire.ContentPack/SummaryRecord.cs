namespace Larkspire.ContentPack;

public sealed class SummaryRecord
{
    public string Description { get; set; } = "";

    public List<SummaryInfoRecord> Info { get; set; } = [];

    /// <summary>Key of the preview picture, a sprite of the same pack.</summary>
    public string? Preview { get; set; }
}

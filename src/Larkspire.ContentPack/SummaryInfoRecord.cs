namespace Larkspire.ContentPack;

/// <summary>One information item of a book's summary, shown under the heading of its type.</summary>
public sealed class SummaryInfoRecord
{
    /// <summary>One of <see cref="PackNames.InfoTypes"/>.</summary>
    public required string Type { get; set; }

    public required string Content { get; set; }
}

namespace Larkspire.ContentPack;

/// <summary>
/// One catalogue entry as written, before it is checked: every member may be missing, so one bad entry costs
/// that entry and not the whole pack.
/// </summary>
internal sealed class CatalogueEntryShape
{
    public string? Key { get; set; }

    public string? File { get; set; }

    public string? Kind { get; set; }

    public List<string?>? Labels { get; set; }
}

using System.Text.Json.Serialization;

namespace Larkspire.ContentPack;

/// <summary>
/// A catalogue file as written, before its entries are checked: every member may be missing, so one bad entry
/// costs that entry and not the whole pack.
/// </summary>
internal sealed class CatalogueFileShape
{
    public int Format { get; set; } = 1;

    public List<CatalogueEntryShape?>? Entries { get; set; }
}

internal sealed class CatalogueEntryShape
{
    public string? Key { get; set; }

    public string? File { get; set; }

    public string? Kind { get; set; }

    public List<string?>? Labels { get; set; }
}

/// <summary>Reads hand-edited catalogues leniently: comments, trailing commas and the letter case of member names.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    PropertyNameCaseInsensitive = true,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(CatalogueFileShape))]
internal sealed partial class CatalogueJsonContext : JsonSerializerContext
{
}

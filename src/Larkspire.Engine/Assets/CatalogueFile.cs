/*
 * Maps a pack's JSON catalogue onto plain objects through source-generated System.Text.Json
 * metadata, accepting comments, trailing commas and any letter case in property names.
 */
using System.Text.Json.Serialization;

namespace Larkspire.Engine.Assets;

/// <summary>What the engine reads of a pack's <c>catalogue.json</c>; members it does not know are ignored.</summary>
internal sealed class CatalogueFile
{
    /// <summary>
    /// Stays 1 when the JSON leaves it out.
    /// </summary>
    public int Format { get; set; } = 1;

    /// <summary>
    /// Null when absent from the JSON; a null array element also arrives as null, not as an empty
    /// entry.
    /// </summary>
    public List<CatalogueFileEntry?>? Entries { get; set; }
}

internal sealed class CatalogueFileEntry
{
    public string? Key { get; set; }

    public string? File { get; set; }

    public string? Kind { get; set; }

    public List<string?>? Labels { get; set; }
}

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    PropertyNameCaseInsensitive = true,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(CatalogueFile))]
internal sealed partial class CatalogueJsonContext : JsonSerializerContext
{
}

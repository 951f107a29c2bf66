using System.Text.Json.Serialization;

namespace Larkspire.ContentPack;

/// <summary>
/// Reads leniently where a hand-edited file may differ (comments, trailing commas, letter case of member
/// names) and strictly where it matters (required members, nulls where a value must be).
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    PropertyNameCaseInsensitive = true,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    RespectNullableAnnotations = true,
    RespectRequiredConstructorParameters = true,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    WriteIndented = true)]
[JsonSerializable(typeof(PackCatalogue))]
[JsonSerializable(typeof(BookRecord))]
[JsonSerializable(typeof(BookRepositoryRecord))]
[JsonSerializable(typeof(ReadAlongRecord))]
internal sealed partial class PackJsonContext : JsonSerializerContext
{
}

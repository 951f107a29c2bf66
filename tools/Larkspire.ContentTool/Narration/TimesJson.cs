using System.Text.Json.Serialization;

namespace Larkspire.ContentTool.Narration;

/// <summary>How the narration cache keeps a clip's word times beside it.</summary>
[JsonSerializable(typeof(SpokenTimes))]
internal sealed partial class TimesJson : JsonSerializerContext
{
}

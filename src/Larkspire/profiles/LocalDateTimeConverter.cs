using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Larkspire.Profiles;

/// <summary>
/// Date-times in profile files: local time with its offset and at most seven fraction digits, trailing zeros
/// dropped ("2026-12-23T09:05:03.25+01:00"). Values are turned into the clock's local time both ways.
/// </summary>
internal sealed class LocalDateTimeConverter(TimeProvider clock) : JsonConverter<DateTimeOffset>
{
    private const string KFormat = "yyyy'-'MM'-'dd'T'HH':'mm':'ss.FFFFFFFzzz";

    public override DateTimeOffset Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String || !reader.TryGetDateTime(out var plain))
        {
            throw new JsonException("A date-time must be an ISO 8601 string");
        }

        if (plain.Kind == DateTimeKind.Unspecified)
        {
            return new DateTimeOffset(plain, clock.LocalTimeZone.GetUtcOffset(plain));
        }

        return reader.TryGetDateTimeOffset(out var value) ? ToLocal(value) : throw new JsonException("A date-time is out of range");
    }

    public override void Write(Utf8JsonWriter writer, DateTimeOffset value, JsonSerializerOptions options) =>
        writer.WriteStringValue(ToLocal(value).ToString(KFormat, CultureInfo.InvariantCulture));

    private DateTimeOffset ToLocal(DateTimeOffset value)
    {
        var offset = clock.LocalTimeZone.GetUtcOffset(value);
        var localTicks = value.UtcTicks + offset.Ticks;
        // The minimum date kept for a profile without a creation date has no local form west of UTC.
        return localTicks < DateTime.MinValue.Ticks || localTicks > DateTime.MaxValue.Ticks ? value : value.ToOffset(offset);
    }
}

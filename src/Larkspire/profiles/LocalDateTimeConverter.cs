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
        if (reader.TokenType != JsonTokenType.String)
        {
            throw new JsonException("A date-time must be an ISO 8601 string");
        }

        // Which form the text has is read from the text itself: the reader's own guess would go through the
        // machine's time zone, which need not be the clock's.
        if (HasOffset(reader.GetString()))
        {
            return reader.TryGetDateTimeOffset(out var value) ? ToLocal(value) : throw new JsonException("A date-time is not an ISO 8601 date-time in range");
        }

        return reader.TryGetDateTime(out var plain)
            ? FromLocal(plain, clock.LocalTimeZone.GetUtcOffset(plain))
            : throw new JsonException("A date-time is not an ISO 8601 date-time");
    }

    public override void Write(Utf8JsonWriter writer, DateTimeOffset value, JsonSerializerOptions options) =>
        writer.WriteStringValue(ToLocal(value).ToString(KFormat, CultureInfo.InvariantCulture));

    /// <summary>
    /// A local time without an offset at the very edge of the calendar ("0001-01-01T00:00:00" east of UTC,
    /// "9999-12-31T23:59:59" west of it) names an instant before the first or after the last one a
    /// <see cref="DateTimeOffset"/> holds; it is read as that first or last instant, which is what such a
    /// value stands for.
    /// </summary>
    private DateTimeOffset FromLocal(DateTime local, TimeSpan offset)
    {
        var utcTicks = local.Ticks - offset.Ticks;
        if (utcTicks < DateTimeOffset.MinValue.UtcTicks)
        {
            return ToLocal(DateTimeOffset.MinValue);
        }

        return utcTicks > DateTimeOffset.MaxValue.UtcTicks ? ToLocal(DateTimeOffset.MaxValue) : new DateTimeOffset(local, offset);
    }

    private static bool HasOffset(string? text)
    {
        var time = text?.IndexOf('T', StringComparison.Ordinal) ?? -1;
        return time >= 0 && text!.AsSpan(time).IndexOfAny("Z+-") >= 0;
    }

    private DateTimeOffset ToLocal(DateTimeOffset value)
    {
        var offset = clock.LocalTimeZone.GetUtcOffset(value);
        var localTicks = value.UtcTicks + offset.Ticks;
        // The minimum date kept for a profile without a creation date has no local form west of UTC.
        return localTicks < DateTime.MinValue.Ticks || localTicks > DateTime.MaxValue.Ticks ? value : value.ToOffset(offset);
    }
}

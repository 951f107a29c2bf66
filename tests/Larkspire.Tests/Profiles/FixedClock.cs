namespace Larkspire.Tests.Profiles;

/// <summary>A clock that stands still, in a time zone of the test's choosing (without daylight saving).</summary>
public sealed class FixedClock(DateTimeOffset now, TimeSpan zoneOffset) : TimeProvider
{
    public static readonly DateTimeOffset Noon = new(2026, 12, 23, 11, 0, 0, TimeSpan.Zero);

    public FixedClock()
        : this(Noon, TimeSpan.FromHours(1))
    {
    }

    public override TimeZoneInfo LocalTimeZone { get; } =
        TimeZoneInfo.CreateCustomTimeZone($"Test{zoneOffset}", zoneOffset, $"Test {zoneOffset}", $"Test {zoneOffset}");

    public override DateTimeOffset GetUtcNow() => now.ToUniversalTime();
}

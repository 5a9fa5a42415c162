namespace Formicary.Testing;

/// <summary>A clock that says what the test tells it, in a chosen time zone.</summary>
public sealed class FixedClock : TimeProvider
{
    public FixedClock(DateTimeOffset now, TimeZoneInfo? zone = null)
    {
        Now = now;
        Zone = zone ?? TimeZoneInfo.Utc;
    }

    public DateTimeOffset Now { get; set; }

    public TimeZoneInfo Zone { get; set; }

    public override DateTimeOffset GetUtcNow() => Now.ToUniversalTime();

    public override TimeZoneInfo LocalTimeZone => Zone;
}

/*
 * Checks the conversions between clock, timestamps and dates, which use two different epochs. The
 * static timestamps count seconds since year one, while the server clock counts seconds since 1970
 * and runs on from the value given to InitTime. Each test takes a new fixture, whose clock, zone
 * and host replace real time.
 */
using Formicary.Engine.Timing;
using Formicary.Game.Save;
using Formicary.Game.Tests.Core;

namespace Formicary.Game.Tests.Save;

public class GameTimeTests
{
    /// <summary>
    /// A custom zone without daylight saving keeps the expected dates the same on every machine.
    /// </summary>
    static readonly TimeZoneInfo Plus8 = TimeZoneInfo.CreateCustomTimeZone("Test+8", TimeSpan.FromHours(8), "Test+8", "Test+8");

    /// <summary>
    /// Fractions of a second are dropped, not rounded, and an offset is removed first: 08:00 at
    /// +08:00 is midnight UTC.
    /// </summary>
    [Theory]
    [InlineData("2001-01-01T00:00:00Z", 63_113_904_000L)]
    [InlineData("0001-01-01T00:00:00Z", 0L)]
    [InlineData("1970-01-01T00:00:00Z", 62_135_596_800L)]
    [InlineData("2001-01-01T00:00:00.9999999Z", 63_113_904_000L)]
    [InlineData("2001-01-01T08:00:00+08:00", 63_113_904_000L)]
    [InlineData("2026-12-22T20:45:30Z", 63_933_569_130L)]
    public void utc_timestamp_counts_whole_seconds_since_year_one(string now, long expected)
    {
        using var f = new GameFixture();
        f.Clock.Now = DateTimeOffset.Parse(now, System.Globalization.CultureInfo.InvariantCulture);

        Assert.Equal(expected, GameTime.GetUtcTimestamp());
    }

    [Fact]
    public void local_timestamp_counts_from_the_local_clock()
    {
        using var f = new GameFixture();
        f.Clock.Zone = Plus8;

        Assert.Equal(63_113_904_000L + 8 * 3600, GameTime.GetLocalTimestamp());
        Assert.Equal(63_113_904_000L, GameTime.GetUtcTimestamp());
    }

    [Fact]
    public void the_server_clock_runs_on_from_its_anchor_in_whole_seconds()
    {
        using var f = new GameFixture();
        // Time that passes before the anchor is set must not be counted. Afterwards 2.75 seconds
        // add 2.
        f.Host.RunSeconds(1f);
        var clock = GameTime.Instance;

        clock.InitTime(978_307_200);
        f.Host.RunSeconds(2.75f);

        Assert.Equal(978_307_202L, clock.NowTimestamp);
    }

    [Theory]
    [InlineData(0L, "1970-01-01T08:00:00")]
    [InlineData(978_307_200L, "2001-01-01T08:00:00")]
    [InlineData(-3600L, "1970-01-01T07:00:00")]
    public void timestamps_since_1970_turn_into_local_dates_and_back(long timestamp, string local)
    {
        using var f = new GameFixture();
        f.Clock.Zone = Plus8;
        var clock = GameTime.Instance;

        var date = clock.GetDateTimeByTimestamp(timestamp);

        Assert.Equal(DateTime.Parse(local, System.Globalization.CultureInfo.InvariantCulture), date);
        // The way back must undo the zone shift too. Timestamp 0 becomes 08:00 local and returns
        // to 0, and negative values work likewise.
        Assert.Equal(timestamp, clock.GetTimestampByDateTime(date));
    }

    [Fact]
    public void now_date_time_is_the_server_clock_in_local_time()
    {
        using var f = new GameFixture();
        f.Clock.Zone = Plus8;
        var clock = GameTime.Instance;
        clock.InitTime(0);
        f.Host.RunSeconds(3f);

        Assert.Equal(new DateTime(1970, 1, 1, 8, 0, 3), clock.NowDateTime);
        Assert.True(Time.RealtimeSinceStartup >= 3f);
    }
}

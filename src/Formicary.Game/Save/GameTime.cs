using Formicary.Engine.Hosting;
using Formicary.Engine.Timing;
using Formicary.Game.Core;

namespace Formicary.Game.Save;

/// <summary>
/// The game clock. Save-file timestamps are whole seconds since 0001-01-01 00:00:00 UTC; the
/// server-synchronised clock counts seconds since 1970-01-01.
/// </summary>
public sealed class GameTime : Singleton<GameTime>
{
    /// <summary>Platform date ticks (100 ns each) in one second.</summary>
    public static readonly int tenMillions = 10_000_000;

    readonly DateTime greenTime;
    DateTime curTimeZoneGreenTime;
    long startTimestampServer;
    float startRealTime;

    public GameTime()
    {
        greenTime = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    }

    /// <summary>
    /// Where "now" and the local time zone come from in the current host; tests set a fixed clock and the
    /// balance simulator one that follows its simulated time.
    /// </summary>
    public static TimeProvider Clock
    {
        get => ServiceRegistry.Current.Get<TimeProvider>() ?? TimeProvider.System;
        set => ServiceRegistry.Current.Set(value);
    }

    protected override void OnInit()
    {
        curTimeZoneGreenTime = ToLocal(greenTime);
    }

    public static long GetUtcTimestamp() => Clock.GetUtcNow().UtcDateTime.Ticks / tenMillions;

    public static long GetLocalTimestamp() => Clock.GetLocalNow().DateTime.Ticks / tenMillions;

    public void InitTime(long serverTimestamp)
    {
        startTimestampServer = serverTimestamp;
        startRealTime = Time.RealtimeSinceStartup;
    }

    public long NowTimestamp => startTimestampServer + (int)(Time.RealtimeSinceStartup - startRealTime);

    public DateTime NowDateTime => GetDateTimeByTimestamp(NowTimestamp);

    public DateTime GetDateTimeByTimestamp(long timestamp) => ToLocal(greenTime.AddSeconds(timestamp));

    public long GetTimestampByDateTime(DateTime dateTime) => (long)(dateTime - curTimeZoneGreenTime).TotalSeconds;

    static DateTime ToLocal(DateTime utc) => TimeZoneInfo.ConvertTimeFromUtc(utc, Clock.LocalTimeZone);
}

namespace Formicary.Simulator;

/// <summary>
/// The game's "now" during a simulation: a fixed start plus the simulated seconds, played and away.
/// It never reads the machine's clock, so a run gives the same save stamps and offline times every time.
/// </summary>
public sealed class SimClock : TimeProvider
{
    /// <summary>Where every simulation starts: 2001-01-01 00:00:00 UTC.</summary>
    public static readonly DateTimeOffset Origin = new(2001, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Seconds since <see cref="Origin"/>.</summary>
    public double Seconds { get; set; }

    public override DateTimeOffset GetUtcNow() => Origin.AddSeconds(Seconds);

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}

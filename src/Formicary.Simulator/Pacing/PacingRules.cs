namespace Formicary.Simulator.Pacing;

/// <summary>
/// The pacing the tables must give a player who buys the cheapest upgrade whenever it can and watches
/// no video. Bands are inclusive.
/// </summary>
public sealed record PacingRules
{
    public static readonly PacingRules Shipped = new();

    /// <summary>The first level, in seconds.</summary>
    public (double Low, double High) FirstLevelSeconds { get; init; } = (60, 120);

    /// <summary>Each chapter, in minutes.</summary>
    public (double Low, double High) ChapterMinutes { get; init; } = (10, 70);

    /// <summary>The whole game, in hours.</summary>
    public (double Low, double High) GameHours { get; init; } = (3, 6);

    /// <summary>
    /// An absence of the whole offline limit (the popup's own most counted seconds), begun at any level start, pays (without the video) no more
    /// than the next this many upgrades the player buys cost together.
    /// </summary>
    public int NextUpgrades { get; init; } = 10;

    /// <summary>The world map's coins per second lie within this factor of the ants' measured income in the chapter.</summary>
    public double MapFactor { get; init; } = 2.0;

    /// <summary>Game seconds per frame of the check's run: coarse, for speed; its bias is measured in the README.</summary>
    public float Step { get; init; } = 0.1f;

    /// <summary>The run stops here: a game still unfinished then is too slow anyway.</summary>
    public double MaxPlayed => GameHours.High * 3600.0 * 1.1;
}

using Formicary.Simulator.Players;

namespace Formicary.Simulator;

/// <summary>One simulated player: the policy, the videos, the breaks, and how the game is run.</summary>
public sealed record RunOptions
{
    public string Policy { get; init; } = "greedy";

    public VideoHabits Videos { get; init; } = VideoHabits.None;

    public IReadOnlyList<OfflineBreak> Breaks { get; init; } = Array.Empty<OfflineBreak>();

    public SessionSettings Session { get; init; } = new();

    /// <summary>Game seconds between two looks of the player at the screen.</summary>
    public double Look { get; init; } = 1.0;

    /// <summary>Game seconds between two rows of the CSV.</summary>
    public double SampleSpacing { get; init; } = 10.0;

    /// <summary>The most game seconds to play; the run also ends when the last level of the game is cleared.</summary>
    public double MaxPlayed { get; init; } = 12 * 3600.0;

    /// <summary>Stops once this chapter is finished (0: the whole game).</summary>
    public int StopAfterChapter { get; init; }

    public IPurchasePolicy MakePolicy() => Policy switch
    {
        "idle" => new IdlePolicy(),
        "greedy" => new GreedyPolicy(),
        "planner" => new PlannerPolicy(),
        _ => throw new FormatException($"--policy wants idle, greedy or planner, got {Policy}"),
    };

    /// <summary>A short name for files and legends: "greedy", "planner+videos".</summary>
    public string Label => Policy + (Videos.Any ? "+videos" : "") + (Breaks.Count > 0 ? "+breaks" : "");
}

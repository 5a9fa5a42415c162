namespace Formicary.Simulator;

/// <summary>A finished run and the figures a designer reads from it.</summary>
public sealed class RunResult
{
    public RunResult(RunOptions options, RunLog log, double played, double away, bool finished, double realSeconds,
        IReadOnlyList<(string Id, int Chapter)> levels, Dictionary<string, int> errors)
    {
        Options = options;
        Log = log;
        Played = played;
        Away = away;
        Finished = finished;
        RealSeconds = realSeconds;
        Levels = levels;
        Errors = errors;
    }

    public RunOptions Options { get; }

    public RunLog Log { get; }

    /// <summary>Game seconds played (time away not counted).</summary>
    public double Played { get; }

    public double Away { get; }

    /// <summary>The last level of the game was cleared.</summary>
    public bool Finished { get; }

    public double RealSeconds { get; }

    /// <summary>The game's levels in table order.</summary>
    public IReadOnlyList<(string Id, int Chapter)> Levels { get; }

    /// <summary>Coins per second the world map shows for each chapter.</summary>
    public IReadOnlyDictionary<int, ulong> MapBonus { get; init; } = new Dictionary<int, ulong>();

    /// <summary>Error lines the game logged, with their counts.</summary>
    public Dictionary<string, int> Errors { get; }

    /// <summary>Game seconds per real second.</summary>
    public double Speed => RealSeconds > 0 ? Played / RealSeconds : 0;

    /// <summary>The first clear of each level: its id, chapter and the game seconds it took since the clear before.</summary>
    public List<(string Id, int Chapter, double Seconds)> LevelTimes()
    {
        var list = new List<(string, int, double)>();
        var seen = new HashSet<string>();
        var before = 0.0;
        foreach (var pass in Log.Passes)
        {
            if (!seen.Add(pass.Level)) continue;
            list.Add((pass.Level, pass.Chapter, pass.Time - before));
            before = pass.Time;
        }
        return list;
    }

    /// <summary>Game seconds from the clear that opened each chapter to the clear of its last level, for finished chapters.</summary>
    public List<(int Chapter, double Seconds)> ChapterTimes()
    {
        var list = new List<(int, double)>();
        var before = 0.0;
        foreach (var chapter in Levels.Select(l => l.Chapter).Distinct())
        {
            var last = Levels.Last(l => l.Chapter == chapter).Id;
            var pass = Log.Passes.FirstOrDefault(p => p.Level == last);
            if (pass == null) break;
            list.Add((chapter, pass.Time - before));
            before = pass.Time;
        }
        return list;
    }

    /// <summary>Game seconds to clear the game's last level, or none when the run did not get there.</summary>
    public double? WholeGame => Finished ? Log.Passes.First(p => p.Level == Levels[^1].Id).Time : null;

    /// <summary>Coins the ants earned per game second in each finished chapter (rewards left out).</summary>
    public List<(int Chapter, double PerSecond)> ChapterIncome()
    {
        var list = new List<(int, double)>();
        var start = 0.0;
        foreach (var (chapter, seconds) in ChapterTimes())
        {
            var end = start + seconds;
            list.Add((chapter, (IncomeAt(end) - IncomeAt(start)) / Math.Max(seconds, 1e-9)));
            start = end;
        }
        return list;
    }

    double IncomeAt(double time)
    {
        var samples = Log.Samples;
        if (samples.Count == 0) return 0;
        var i = samples.FindIndex(s => s.Time >= time);
        if (i < 0) return samples[^1].Income;
        if (i == 0) return samples[0].Income * (samples[0].Time > 0 ? time / samples[0].Time : 1);
        var a = samples[i - 1];
        var b = samples[i];
        var f = b.Time > a.Time ? (time - a.Time) / (b.Time - a.Time) : 1;
        return a.Income + f * ((double)b.Income - a.Income);
    }
}

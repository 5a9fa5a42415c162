/*
 * Turns one simulated playthrough into a list of passed and failed pacing findings. Run plays the
 * content with the options from Player and hands the result to Judge, which plays nothing itself
 * and can hold an existing run against other rules. Judge measures times, offline pay and map
 * income in turn, and the report passes only when each finding does.
 */
using System.Globalization;
using System.Text;
using Formicary.Content.Build;

namespace Formicary.Simulator.Pacing;

/// <summary>
/// Plays the content once as a greedy player without videos or breaks, at the rules' coarse step,
/// and holds the run against the pacing rules.
/// </summary>
public static class PacingCheck
{
    /// <summary>
    /// Step and time limit come from the rules, the rest is fixed. The shipped rules give frames of
    /// 0.1 s and a stop after 6 * 3600 * 1.1 = 23760 s of play.
    /// </summary>
    public static RunOptions Player(PacingRules rules) => new()
    {
        Policy = "greedy",
        Session = new SessionSettings { Step = rules.Step },
        MaxPlayed = rules.MaxPlayed,
        SampleSpacing = 30,
    };

    public static PacingReport Run(ContentOutput content, PacingRules rules, Action<double>? progress = null)
    {
        var run = Simulation.Run(content, Player(rules), progress);
        return Judge(run, rules);
    }

    /// <summary>
    /// A first level, chapter or whole game that was never finished counts as a failure. The
    /// offline and map checks instead leave out a chapter they have no figures for.
    /// </summary>
    public static PacingReport Judge(RunResult run, PacingRules rules)
    {
        var findings = new List<PacingFinding>();
        var levels = run.LevelTimes();
        if (levels.Count > 0)
            findings.Add(Band("first level " + levels[0].Id, levels[0].Seconds, rules.FirstLevelSeconds, "s"));
        else
            findings.Add(new PacingFinding("first level", false, "not cleared in " + Simulation.Clock(run.Played)));

        var chapters = run.ChapterTimes();
        // Times arrive in seconds and are converted to the band's unit: 1800 s is judged as 30
        // min.
        foreach (var (chapter, seconds) in chapters)
            findings.Add(Band("chapter " + chapter, seconds / 60.0, rules.ChapterMinutes, "min"));
        var allChapters = run.Levels.Select(l => l.Chapter).Distinct().ToList();
        // Skipping by count relies on ChapterTimes listing the finished chapters in the order the
        // levels have them. With four chapters and two finished, the last two are reported here.
        foreach (var chapter in allChapters.Skip(chapters.Count))
            findings.Add(new PacingFinding("chapter " + chapter, false, "not finished in " + Simulation.Clock(run.Played)));

        findings.Add(run.WholeGame is { } whole
            ? Band("whole game", whole / 3600.0, rules.GameHours, "h")
            : new PacingFinding("whole game", false, "not finished in " + Simulation.Clock(run.Played)));

        findings.AddRange(Offline(run, rules));

        foreach (var (chapter, measured) in run.ChapterIncome())
        {
            if (!run.MapBonus.TryGetValue(chapter, out var shown)) continue;
            // With a factor of 2 and 100/s measured, 50 to 200 passes. The test for income above 0
            // is needed because 0 shown against 0 earned would otherwise fit the bounds.
            var ok = measured > 0 && shown >= measured / rules.MapFactor && shown <= measured * rules.MapFactor;
            findings.Add(new PacingFinding($"map chapter {chapter}", ok,
                F($"shows {shown}/s, the ants earned {measured:0}/s ({(measured > 0 ? shown / measured : 0):0.00}x; within {rules.MapFactor:0.#}x)")));
        }
        return new PacingReport(run, findings);
    }

    // Per chapter, the worst level start: where the whole offline limit pays most against what the next
    // upgrades cost. The detail names the highest offline rate the rule allows there.
    static IEnumerable<PacingFinding> Offline(RunResult run, PacingRules rules)
    {
        // Goes through the probes again for each chapter that has any, and yields at most one
        // finding per chapter.
        foreach (var chapter in run.Log.Probes.Select(p => Formicary.Game.Save.MapDataCtrl.ChangeLevelId(p.Level).chapter).Distinct())
        {
            RunLog.OfflineProbe? worst = null;
            var worstRatio = double.NegativeInfinity;
            var worstPrices = 0UL;
            foreach (var probe in run.Log.Probes)
            {
                if (Formicary.Game.Save.MapDataCtrl.ChangeLevelId(probe.Level).chapter != chapter) continue;
                var prices = NextPrices(run.Log, probe.Time, rules.NextUpgrades);
                // No purchase followed this level start, so there is nothing to compare with and
                // the ratio would divide by zero.
                if (prices == 0UL) continue;
                var ratio = probe.Payout / (double)prices;
                // The highest ratio is the worst case: 900 paid against prices of 600 (1.5x)
                // replaces 500 against 1000 (0.5x). On a tie the earlier probe stays.
                if (ratio <= worstRatio) continue;
                worst = probe;
                worstRatio = ratio;
                worstPrices = prices;
            }
            if (worst == null) continue;
            // The rate in the text is the prices spread over the absence: 14400 coins over 28800 s
            // allow 0.5/s.
            yield return new PacingFinding($"offline chapter {chapter}", worstRatio <= 1.0,
                F($"{worst.Seconds / 3600.0:0.#} h away from the start of {worst.Level} pays {worst.Payout}, the next {rules.NextUpgrades} upgrades cost {worstPrices} ({worstRatio:0.00}x, at most 1x: a rate of {worstPrices / (double)worst.Seconds:0.###}/s at most)"));
        }
    }

    /// <summary>The prices of the next <paramref name="count"/> purchases after a moment, added up; fewer when the run bought fewer.</summary>
    public static ulong NextPrices(RunLog log, double time, int count)
    {
        // Takes purchases in log order, so the log must run forward in time. A purchase at exactly
        // the given time counts: from time 10 with count 2, prices 3, 4, 5 and 6 paid at 5, 10, 12
        // and 20 add up to 9. Count must be at least 1, as the stop is tested after adding.
        var sum = 0UL;
        var n = 0;
        foreach (var purchase in log.Purchases)
        {
            if (purchase.Time < time) continue;
            sum += purchase.Price;
            if (++n == count) break;
        }
        return sum;
    }

    /// <summary>
    /// The test uses the exact value while the text rounds to one decimal, so 120.04 s fails a
    /// limit of 120 although it prints as 120.
    /// </summary>
    static PacingFinding Band(string what, double value, (double Low, double High) band, string unit) =>
        new(what, value >= band.Low && value <= band.High, F($"{value:0.#} {unit} (from {band.Low:0.#} to {band.High:0.#})"));

    /// <summary>
    /// Taking the unformatted string lets the numbers be written here with a decimal point,
    /// whatever the machine's culture.
    /// </summary>
    static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}

/// <summary>One rule held against a run.</summary>
public sealed record PacingFinding(string What, bool Passed, string Detail)
{
    /// <summary>
    /// Both marks are four characters wide, so the findings line up in the report.
    /// </summary>
    public override string ToString() => $"{(Passed ? "ok  " : "FAIL")} {What}: {Detail}";
}

/// <summary>Every rule's finding for one run.</summary>
public sealed record PacingReport(RunResult Run, IReadOnlyList<PacingFinding> Findings)
{
    /// <summary>
    /// An empty list would pass, but Judge adds at least the first level and the whole game.
    /// </summary>
    public bool Passed => Findings.All(f => f.Passed);

    public IEnumerable<PacingFinding> Failures => Findings.Where(f => !f.Passed);

    /// <summary>
    /// One header line, one line per finding through its ToString, then the verdict, with no line
    /// break at the end.
    /// </summary>
    public string Describe()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"Pacing check: greedy player, no videos, {Run.Options.Session.Step:0.###} s frames, {Simulation.Clock(Run.Played)} played in {Run.RealSeconds:0.0} s ({Run.Speed:0} game seconds a second)\n");
        foreach (var f in Findings) text.Append("  ").Append(f).Append('\n');
        text.Append(Passed ? "The pacing checks pass." : $"{Failures.Count()} pacing check(s) fail.");
        return text.ToString();
    }
}

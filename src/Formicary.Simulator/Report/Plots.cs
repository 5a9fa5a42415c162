/*
 * Draws five charts of a run and saves them as PNG files. Write pairs each chart method with an
 * entry of Files by position, and the report goes through the same array to link the images, so a
 * new chart needs a change in both Files and Write. The chart methods build separate Plot objects
 * from the run's level times, chapter times or log. The two coin charts share a logarithmic
 * scheme: Log10 converts the values before they are drawn, and LogScale turns tick positions back
 * into coins.
 */
using ScottPlot;
using ScottPlot.TickGenerators;

namespace Formicary.Simulator.Report;

/// <summary>The pictures of a run, as PNG files: level and chapter times, coins, upgrade levels, offline payouts.</summary>
public static class Plots
{
    public const int Width = 900;
    public const int Height = 500;

    /// <summary>The file names, in the order a report shows them.</summary>
    public static readonly string[] Files = { "levels.png", "chapters.png", "coins.png", "upgrades.png", "offline.png" };

    /// <summary>
    /// ReportWriter creates the folder before calling this. The charts are saved one by one, so if
    /// a later one throws, the earlier files stay.
    /// </summary>
    public static void Write(RunResult run, string folder, string title)
    {
        Levels(run, title).SavePng(Path.Combine(folder, Files[0]), Width, Height);
        Chapters(run, title).SavePng(Path.Combine(folder, Files[1]), Width, Height);
        Coins(run, title).SavePng(Path.Combine(folder, Files[2]), Width, Height);
        Upgrades(run, title).SavePng(Path.Combine(folder, Files[3]), Width, Height);
        Offline(run, title).SavePng(Path.Combine(folder, Files[4]), Width, Height);
    }

    static Plot Levels(RunResult run, string title)
    {
        var plot = new Plot();
        var times = run.LevelTimes();
        var bars = new List<Bar>();
        var ticks = new List<Tick>();
        for (var i = 0; i < times.Count; i++)
        {
            var (id, chapter, seconds) = times[i];
            // The bar stands at the list index and the tick below it carries the level id at that
            // same index, so both must use i. A level of 90 seconds is drawn as 1.5.
            bars.Add(new Bar { Position = i, Value = seconds / 60.0, FillColor = ChapterColour(chapter) });
            ticks.Add(new Tick(i, id));
        }
        plot.Add.Bars(bars);
        plot.Axes.Bottom.TickGenerator = new NumericManual(ticks.ToArray());
        plot.Axes.Bottom.TickLabelStyle.Rotation = -60;
        plot.Axes.Bottom.TickLabelStyle.Alignment = Alignment.MiddleRight;
        // No margin below zero, so the bars stand directly on the axis.
        plot.Axes.Margins(bottom: 0);
        plot.Title($"{title}: minutes per level");
        plot.YLabel("minutes");
        return plot;
    }

    static Plot Chapters(RunResult run, string title)
    {
        var plot = new Plot();
        var times = run.ChapterTimes();
        // The position here is the chapter number, not the list index, and the ticks below use the
        // same number to stay under their bars.
        var bars = times.Select((c, i) => new Bar { Position = c.Chapter, Value = c.Seconds / 60.0, FillColor = ChapterColour(c.Chapter), Label = $"{c.Seconds / 60.0:0}" }).ToList();
        var barPlot = plot.Add.Bars(bars);
        barPlot.ValueLabelStyle.FontSize = 14;
        plot.Axes.Bottom.TickGenerator = new NumericManual(times.Select(c => new Tick(c.Chapter, "chapter " + c.Chapter)).ToArray());
        // The band is read from the same shipped rules the check command uses, so the dashed lines
        // move when those rules change.
        var low = plot.Add.HorizontalLine(Pacing.PacingRules.Shipped.ChapterMinutes.Low);
        var high = plot.Add.HorizontalLine(Pacing.PacingRules.Shipped.ChapterMinutes.High);
        low.LinePattern = high.LinePattern = LinePattern.Dashed;
        low.Color = high.Color = Colors.Gray;
        plot.Axes.Margins(bottom: 0);
        plot.Title($"{title}: minutes per chapter (dashed: the pacing band)");
        plot.YLabel("minutes");
        return plot;
    }

    static Plot Coins(RunResult run, string title)
    {
        var plot = new Plot();
        var samples = run.Log.Samples;
        var hours = samples.Select(s => s.Time / 3600.0).ToArray();
        // Wallet and income can share one axis because both are drawn as logarithms: 1,000 coins
        // stand at 3 and 100 coins per second at 2.
        var coins = plot.Add.ScatterLine(hours, samples.Select(s => Log10(s.Coins)).ToArray());
        coins.LegendText = "coins in the wallet";
        var income = plot.Add.ScatterLine(hours, samples.Select(s => Log10(s.CoinsPerSecond)).ToArray());
        income.LegendText = "coins per second (ants)";
        foreach (var pass in ChapterEnds(run))
        {
            var line = plot.Add.VerticalLine(pass.Time / 3600.0);
            line.Color = Colors.Gray.WithAlpha(0.5);
            line.LinePattern = LinePattern.Dotted;
        }
        LogScale(plot);
        plot.ShowLegend(Alignment.LowerRight);
        plot.Title($"{title}: coins over time (log scale; dotted: chapter ends)");
        plot.XLabel("hours played");
        return plot;
    }

    static Plot Upgrades(RunResult run, string title)
    {
        var plot = new Plot();
        var samples = run.Log.Samples;
        var hours = samples.Select(s => s.Time / 3600.0).ToArray();
        plot.Add.ScatterLine(hours, samples.Select(s => (double)s.SpeedLv).ToArray()).LegendText = "Speed";
        plot.Add.ScatterLine(hours, samples.Select(s => (double)s.CountLv).ToArray()).LegendText = "Count";
        plot.Add.ScatterLine(hours, samples.Select(s => (double)s.PowerLv).ToArray()).LegendText = "Power";
        plot.ShowLegend(Alignment.UpperLeft);
        plot.Title($"{title}: upgrade levels of the current chapter");
        plot.XLabel("hours played");
        plot.YLabel("level");
        return plot;
    }

    static Plot Offline(RunResult run, string title)
    {
        var plot = new Plot();
        var rules = Pacing.PacingRules.Shipped;
        var probes = run.Log.Probes;
        var hours = probes.Select(p => p.Time / 3600.0).ToArray();
        var payout = plot.Add.ScatterPoints(hours, probes.Select(p => Log10(p.Payout)).ToArray());
        // The first probe's absence names the whole series: 7200 s reads "2 h away", and a run
        // without probes reads "0 h away".
        payout.LegendText = $"{(probes.Count > 0 ? probes[0].Seconds : 0) / 3600.0:0.#} h away, paid on return";
        // Each probe time gets three points at the same x: the payout, the price of the next
        // several upgrades and the price of one. A payout point above a price point means the
        // break would have paid for those upgrades.
        var next = plot.Add.ScatterPoints(hours, probes.Select(p => Log10(Pacing.PacingCheck.NextPrices(run.Log, p.Time, rules.NextUpgrades))).ToArray());
        next.LegendText = $"price of the next {rules.NextUpgrades} upgrades bought";
        var one = plot.Add.ScatterPoints(hours, probes.Select(p => Log10(Pacing.PacingCheck.NextPrices(run.Log, p.Time, 1))).ToArray());
        one.LegendText = "price of the next upgrade";
        one.MarkerSize = 4;
        // Breaks that offered nothing are left out, since Log10 would put them at 0, the height of
        // a single coin.
        foreach (var back in run.Log.Returns.Where(r => r.Offered > 0))
        {
            var m = plot.Add.Marker(back.Time / 3600.0, Log10(back.Offered), MarkerShape.FilledDiamond, 12);
            m.Color = Colors.Red;
        }
        LogScale(plot);
        plot.ShowLegend(Alignment.UpperLeft);
        plot.Title($"{title}: offline payout against the next upgrades, at each level start (red: breaks taken)");
        plot.XLabel("hours played");
        return plot;
    }

    /// <summary>
    /// A chapter ends with its last level in run.Levels, at the first logged pass of that level. A
    /// chapter whose last level was not passed yields nothing, so an unfinished run gets fewer
    /// lines.
    /// </summary>
    static IEnumerable<RunLog.LevelPass> ChapterEnds(RunResult run)
    {
        foreach (var chapter in run.Levels.Select(l => l.Chapter).Distinct())
        {
            var last = run.Levels.Last(l => l.Chapter == chapter).Id;
            var pass = run.Log.Passes.FirstOrDefault(p => p.Level == last);
            if (pass != null) yield return pass;
        }
    }

    // Values are drawn as their logarithm with ticks labelled in coins: ScottPlot's way to a log axis.
    static void LogScale(Plot plot)
    {
        // Whole-number ticks fall on powers of ten: a tick at 4 is labelled from 10,000 as "10k".
        plot.Axes.Left.TickGenerator = new NumericAutomatic
        {
            MinorTickGenerator = new LogMinorTickGenerator(),
            IntegerTicksOnly = true,
            LabelFormatter = y => Short(Math.Pow(10, y)),
        };
        plot.Axes.Left.Label.Text = "coins (log scale)";
    }

    /// <summary>
    /// Values below 1 become 0, because the logarithm of 0 is minus infinity and fractions would go
    /// negative; 0 and 1 thus share the same height.
    /// </summary>
    static double Log10(double v) => v >= 1 ? Math.Log10(v) : 0;

    /// <summary>
    /// The arms are tested from the top, so the largest unit that fits wins: 2,500,000 gives
    /// "2.5m", 1,500 gives "1.5k" and 999 stays "999".
    /// </summary>
    static string Short(double v) => v switch
    {
        >= 1e12 => $"{v / 1e12:0.#}t",
        >= 1e9 => $"{v / 1e9:0.#}b",
        >= 1e6 => $"{v / 1e6:0.#}m",
        >= 1e3 => $"{v / 1e3:0.#}k",
        _ => $"{v:0}",
    };

    /// <summary>
    /// The six colours repeat, so chapters 1 and 7 both take index 0. Adding 6 before the remainder
    /// keeps chapter 0 from giving a negative index; it takes index 5.
    /// </summary>
    static Color ChapterColour(int chapter) => new Color[] { Colors.SteelBlue, Colors.DarkOrange, Colors.SeaGreen, Colors.Crimson, Colors.MediumPurple, Colors.Olive }[(chapter - 1 + 6) % 6];
}

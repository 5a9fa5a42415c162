/*
 * Tests PacingCheck at two depths. Run takes a whole content set and judges the play it yields,
 * while Judge takes a RunResult assembled by MadeUp, so one figure can be set on either side of a
 * limit. Findings are picked out by the text of What, such as "chapter 1" or "map chapter 1", so a
 * change to those names breaks the tests too. NextPrices is checked directly on a small RunLog.
 */
using System.Globalization;
using Formicary.Simulator.Pacing;

namespace Formicary.Simulator.Tests;

/// <summary>The pacing rules: held against the shipped tables, a too generous table, and small made-up runs.</summary>
public class PacingTests
{
    [Fact]
    public void the_shipped_tables_pass_the_pacing_checks()
    {
        var report = PacingCheck.Run(ShippedContent.Content, PacingRules.Shipped);
        Assert.True(report.Passed, report.Describe());
        Assert.True(report.Run.Finished);
        // There must be one finding for each chapter played. The prefix is matched at the start,
        // so "offline chapter" and "map chapter" findings are not counted.
        Assert.Equal(report.Run.Levels.Select(l => l.Chapter).Distinct().Count(), report.Findings.Count(f => f.What.StartsWith("chapter ")));
    }

    [Fact]
    public void a_table_that_pays_too_much_for_too_little_fails_every_kind_of_check()
    {
        // Ten times the coins per share and the pass rewards, a thousand times the offline rate, and levels
        // of a tenth of the shares on models a quarter of the size: the whole game plays in a few minutes.
        var generous = ShippedContent.With((file, row) =>
        {
            // The returned bool tells ShippedContent.With whether a row changed. If every row of a
            // table returned false, its original text would be used and any edits lost.
            switch (file)
            {
                case "LevelConfig":
                    row["PerPieceCoin"] = Scaled(row["PerPieceCoin"]!, 10);
                    row["PassRewards"] = Scaled(row["PassRewards"]!, 10);
                    // The cast truncates, so a Divide of 5 would become 0 without the floor of 1.
                    row["Divide"] = Math.Max(1, (int)Scaled(row["Divide"]!, 0.1));
                    row["Pieces"] = (int)Scaled(row["Pieces"]!, 0.25);
                    return true;
                case "ChapterConfig":
                    row["OfflineEarningsCoefficient"] = Scaled(row["OfflineEarningsCoefficient"]!, 1000);
                    return true;
                default:
                    return false;
            }
        });
        var report = PacingCheck.Run(generous, PacingRules.Shipped);

        Assert.True(report.Run.Finished);
        var failed = report.Failures.Select(f => f.What).ToList();
        Assert.Contains(failed, f => f.StartsWith("first level "));
        var chapters = report.Run.Levels.Select(l => l.Chapter).Distinct().ToList();
        // These names are matched whole, so each chapter must fail its own check; one failing
        // chapter cannot stand in for the others.
        Assert.All(chapters, c => Assert.Contains("chapter " + c, failed));
        Assert.Contains("whole game", failed);
        Assert.Contains(failed, f => f.StartsWith("offline chapter "));
        Assert.Contains(failed, f => f.StartsWith("map chapter "));
    }

    /// <summary>
    /// A cell may be a JSON number or a number in quotes. Trimming the quotes lets both 12 and "12"
    /// parse as 12, and a factor of 10 gives 120. Text that is not a number throws.
    /// </summary>
    static double Scaled(System.Text.Json.Nodes.JsonNode cell, double factor) =>
        double.Parse(cell.ToJsonString().Trim('"'), CultureInfo.InvariantCulture) * factor;

    /// <summary>
    /// Both ends are inclusive: 60 and 120 seconds pass, and a tenth of a second beyond either
    /// fails.
    /// </summary>
    [Theory]
    [InlineData(59.9, false)]
    [InlineData(60, true)]
    [InlineData(120, true)]
    [InlineData(120.1, false)]
    public void the_first_level_must_take_one_to_two_minutes(double seconds, bool passes)
    {
        // Times are moments since the start, not durations. The later passes move along with the
        // first, so their gaps stay at 700 seconds and only the first level's time varies.
        var run = MadeUp.Run(new[] { ("1-1", seconds), ("1-2", seconds + 700), ("2-1", seconds + 1400) }, finished: true);
        var finding = PacingCheck.Judge(run, PacingRules.Shipped).Findings.First(f => f.What.StartsWith("first level"));
        Assert.Equal(passes, finding.Passed);
    }

    /// <summary>
    /// At a price of 300 the ten upgrades cost 3000, above the payout of 2880; at 287 they cost
    /// 2870, and the return pays too much.
    /// </summary>
    [Theory]
    // 8 h at 0.1 coins a second is 2880 coins; the next ten purchases after the probe cost 10 x the price.
    [InlineData(300UL, true)]
    [InlineData(287UL, false)]
    public void an_offline_return_pays_no_more_than_the_next_upgrades_cost(ulong price, bool passes)
    {
        var run = MadeUp.Run(new[] { ("1-1", 90.0) }, finished: false, probePayout: 2880UL, purchasePrice: price);
        var finding = PacingCheck.Judge(run, PacingRules.Shipped).Findings.Single(f => f.What == "offline chapter 1");
        Assert.Equal(passes, finding.Passed);
        Assert.Contains("1-1", finding.Detail);
    }

    /// <summary>
    /// From 10 on, the purchase at 10 itself counts, so 11 + 13 = 24 though five were asked for.
    /// From 6 with a count of one, only the 11 is taken. After the last purchase the sum is 0.
    /// </summary>
    [Fact]
    public void the_next_prices_count_only_purchases_from_the_moment_on()
    {
        var log = new RunLog();
        log.Bought(5, Formicary.Game.Core.WorldProperty.Speed, 7);
        log.Bought(10, Formicary.Game.Core.WorldProperty.Count, 11);
        log.Bought(12, Formicary.Game.Core.WorldProperty.Power, 13);
        Assert.Equal(24UL, PacingCheck.NextPrices(log, 10, 5));
        Assert.Equal(11UL, PacingCheck.NextPrices(log, 6, 1));
        Assert.Equal(0UL, PacingCheck.NextPrices(log, 20, 10));
    }

    /// <summary>
    /// The limits follow the measured income: for 100 a second, a shown 200 still passes and 201
    /// fails, while 51 passes and 49 fails.
    /// </summary>
    [Theory]
    [InlineData(100, 51, true)]
    [InlineData(100, 200, true)]
    [InlineData(100, 49, false)]
    [InlineData(100, 201, false)]
    public void the_map_shows_the_chapters_income_within_a_factor_of_two(double measured, ulong shown, bool passes)
    {
        var run = MadeUp.Run(new[] { ("1-1", 100.0), ("1-2", 1000.0) }, finished: true, incomePerSecond: measured, mapBonus: shown);
        var finding = PacingCheck.Judge(run, PacingRules.Shipped).Findings.Single(f => f.What == "map chapter 1");
        Assert.Equal(passes, finding.Passed);
    }

    /// <summary>Runs made up by hand: the passes at given times, one level start probe, purchases, a steady income.</summary>
    static class MadeUp
    {
        /// <summary>
        /// Passes must be non-empty and in time order, because the last one sets the end of the
        /// run. The chapter is the number before the dash, so "2-1" belongs to chapter 2, and a map
        /// bonus exists for chapters 1 and 2 only.
        /// </summary>
        public static RunResult Run((string Level, double At)[] passes, bool finished, ulong probePayout = 0UL, ulong purchasePrice = 1UL,
            double incomePerSecond = 10, ulong mapBonus = 10)
        {
            var log = new RunLog();
            foreach (var (level, at) in passes) log.Passes.Add(new RunLog.LevelPass(at, level, int.Parse(level.Split('-')[0])));
            // The probe sits at time 0 with 28800 seconds (8 h) away, before the ten purchases at
            // 1 to 10 seconds, so all ten count as next upgrades.
            log.Probes.Add(new RunLog.OfflineProbe(0, "1-1", 28800, probePayout));
            for (var i = 0; i < 10; i++) log.Bought(1 + i, Formicary.Game.Core.WorldProperty.Speed, purchasePrice);
            var end = passes[^1].At;
            // Sampling every 10 seconds up to end + 10 puts at least one sample after the last
            // pass: an end of 90 gives samples from 0 to 100. The coin total grows as t times the
            // income, so it agrees with the steady rate.
            for (var t = 0.0; t <= end + 10; t += 10)
                log.Samples.Add(new RunLog.Sample(t, 0, "1-1", 0, (ulong)(t * incomePerSecond), incomePerSecond, 0, 0, 0, 0, 8, 1, 1, 1));
            var levels = passes.Select(p => (p.Level, int.Parse(p.Level.Split('-')[0]))).ToList();
            return new RunResult(new RunOptions(), log, end, 0, finished, 1, levels, new Dictionary<string, int>())
            {
                MapBonus = new Dictionary<int, ulong> { [1] = mapBonus, [2] = mapBonus },
            };
        }
    }
}

using System.Globalization;
using System.Text;

namespace Formicary.Simulator.Report;

/// <summary>A run's samples as CSV: one row per sample, invariant numbers, "\n" line ends, so equal runs give equal bytes.</summary>
public static class CsvOutput
{
    public const string Header = "time_s,away_s,level,coins,coins_per_s,purchases,rewards,reward_coins,videos,ants,speed_lv,count_lv,power_lv";

    public static string Samples(RunLog log)
    {
        var text = new StringBuilder(Header).Append('\n');
        foreach (var s in log.Samples)
        {
            text.Append(F(s.Time, "0.0")).Append(',').Append(F(s.Away, "0")).Append(',').Append(s.Level).Append(',')
                .Append(s.Coins.ToString(CultureInfo.InvariantCulture)).Append(',').Append(F(s.CoinsPerSecond, "0.00")).Append(',')
                .Append(I(s.Purchases)).Append(',').Append(I(s.Rewards)).Append(',').Append(s.RewardCoins.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(I(s.Videos)).Append(',').Append(I(s.Ants)).Append(',')
                .Append(I(s.SpeedLv)).Append(',').Append(I(s.CountLv)).Append(',').Append(I(s.PowerLv)).Append('\n');
        }
        return text.ToString();
    }

    /// <summary>One row per first clear of a level: its id, chapter and seconds, and when it was cleared.</summary>
    public static string Levels(RunResult run)
    {
        var text = new StringBuilder("level,chapter,seconds,cleared_at_s\n");
        var at = 0.0;
        foreach (var (id, chapter, seconds) in run.LevelTimes())
        {
            at += seconds;
            text.Append(id).Append(',').Append(I(chapter)).Append(',').Append(F(seconds, "0.0")).Append(',').Append(F(at, "0.0")).Append('\n');
        }
        return text.ToString();
    }

    static string F(double v, string format) => v.ToString(format, CultureInfo.InvariantCulture);

    static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
}

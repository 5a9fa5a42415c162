/*
 * Plays one player through a game session and gathers a RunLog, from which RunResult later works
 * out its figures. Each turn of the loop in Run takes a due break, plays the game for one look,
 * lets the player act, then logs the clears, a new stage and, when due, a sample. The level
 * helpers read the game's own tables, so Run calls them only once the session has started.
 */
using System.Diagnostics;
using System.Globalization;
using Formicary.Content.Build;
using Formicary.Game.Config;
using Formicary.Game.Save;
using Formicary.Simulator.Players;

namespace Formicary.Simulator;

/// <summary>Plays one simulated player through the real game and logs what happened.</summary>
public static class Simulation
{
    /// <summary>
    /// Runs the player; <paramref name="progress"/> hears the game seconds played after each look.
    /// </summary>
    public static RunResult Run(ContentOutput content, RunOptions options, Action<double>? progress = null)
    {
        var log = new RunLog();
        var watch = Stopwatch.StartNew();
        using var session = GameSession.Start(content, options.Session);
        var player = new Player(session, options.MakePolicy(), options.Videos, log);
        // Breaks fall due by played time and only the front of the queue is checked, so it must be
        // in order of At.
        var breaks = new Queue<OfflineBreak>(options.Breaks.OrderBy(b => b.At));
        var levels = LevelOrder();
        var lastLevel = levels.Count > 0 ? levels[^1].Id : "";
        // Keyed by the id of each chapter's last level in table order, so that a clear can be
        // matched to the chapter it finishes.
        var chapterEnds = levels.GroupBy(l => l.Chapter).ToDictionary(g => g.Last().Id, g => g.Key);
        var nextSample = 0.0;
        var lastSampleTime = 0.0;
        var lastIncome = 0UL;
        string? onStage = null;
        var finished = false;
        var stop = false;

        while (!finished && !stop && session.PlayedSeconds < options.MaxPlayed)
        {
            if (breaks.Count > 0 && session.PlayedSeconds >= breaks.Peek().At)
            {
                var b = breaks.Dequeue();
                session.Leave(b.Length);
                player.Restarted();
                // The offer starts at 0, which RunLog.OfflinePopup takes as not yet filled in when
                // it updates the latest return.
                log.Returns.Add(new RunLog.OfflineReturn(session.PlayedSeconds, b.Length, 0UL));
                // Forgetting the stage makes the level played after the break count as a new
                // start, with a probe of its own.
                onStage = null;
            }
            session.Run(options.Look);
            player.Look();

            foreach (var level in session.Cleared)
            {
                var (chapter, _) = MapDataCtrl.ChangeLevelId(level);
                // The time is read after the look, so clears are only as exact as options.Look,
                // and two within one look share a time.
                log.Passes.Add(new RunLog.LevelPass(session.PlayedSeconds, level, chapter));
                if (level == lastLevel) finished = true;
                if (options.StopAfterChapter > 0 && chapterEnds.TryGetValue(level, out var ended) && ended >= options.StopAfterChapter) stop = true;
            }
            session.Cleared.Clear();

            var stage = session.OnStage;
            if (stage != null && stage != onStage)
            {
                onStage = stage;
                var hint = session.Ui.OfflineBonusHint!;
                log.Probes.Add(new RunLog.OfflineProbe(session.PlayedSeconds, stage, hint.maxSecond, hint.Earnings(hint.maxSecond)));
            }

            // The clear that ends the run forces a sample, so RunResult can interpolate income
            // right up to it.
            if (session.PlayedSeconds >= nextSample || finished || stop)
            {
                var income = session.EarnedCoins - log.RewardCoins;
                var window = session.PlayedSeconds - lastSampleTime;
                // Income is a running total without rewards, and the rate covers the time since
                // the last sample: from 400 to 700 coins over 10 s gives 30.
                log.Samples.Add(Sample(session, log, income, window > 0 ? (income - lastIncome) / window : 0));
                lastIncome = income;
                lastSampleTime = session.PlayedSeconds;
                // Counts on from the planned time, not the actual one, so the rows don't drift:
                // with looks of 1 s and a spacing of 10 s they fall near 1, 10 and 20 s.
                nextSample += options.SampleSpacing;
            }
            progress?.Invoke(session.PlayedSeconds);
        }
        watch.Stop();
        return new RunResult(options, log, session.PlayedSeconds, session.AwaySeconds, finished, watch.Elapsed.TotalSeconds,
            levels, new Dictionary<string, int>(session.Errors)) { MapBonus = MapBonus(levels) };
    }

    static RunLog.Sample Sample(GameSession s, RunLog log, ulong income, double perSecond)
    {
        var world = s.Map.CurWorldSaveData;
        var ants = s.World ? s.World.RoleControl.GetCurBaseRoleNum() : 0;
        return new RunLog.Sample(s.PlayedSeconds, s.AwaySeconds, s.Map.CurLevelSaveData.LevelId, s.Coins, income, perSecond,
            log.Purchases.Count, log.Rewards.Count, log.RewardCoins, log.Videos.Count, ants, world.SpeedLv, world.CountLv, world.PowerLv);
    }

    /// <summary>The game's levels in table order, with their chapter; read from the running game's own table.</summary>
    static List<(string Id, int Chapter)> LevelOrder()
    {
        var list = new List<(string, int)>();
        foreach (var id in LevelConfig.Instance.GetAllRows().Keys) list.Add((id, MapDataCtrl.ChangeLevelId(id).chapter));
        return list;
    }

    // What the world map shows for each chapter, from the game's own table.
    static Dictionary<int, ulong> MapBonus(List<(string Id, int Chapter)> levels)
    {
        var shown = new Dictionary<int, ulong>();
        foreach (var chapter in levels.Select(l => l.Chapter).Distinct())
            if (ChapterBonus.Instance[chapter] is { } row) shown[chapter] = row.BonusPerSecond;
        return shown;
    }

    /// <summary>Seconds as h:mm:ss.</summary>
    public static string Clock(double seconds)
    {
        // Rounding first lets the carry through, so 59.6 s gives 0:01:00. Hours are the total and
        // run past a day: 90061 s gives 25:01:01.
        var t = TimeSpan.FromSeconds(Math.Round(seconds));
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", (int)t.TotalHours, t.Minutes, t.Seconds);
    }
}

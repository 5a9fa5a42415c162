using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Formicary.Content.Build;
using Formicary.Content.Tables;
using Formicary.Game.Save;
using Formicary.Simulator.Players;
using Proto;

namespace Formicary.Simulator;

/// <summary>
/// The simulated speed where the game is slowest: the last (largest) stage with a crowd of ordinary
/// ants, the whole game scene running and a player looking every second, as a run plays it. The crowd
/// is a table version whose every Count is the crowd's size; the save starts on the level before the
/// last. That level is played untimed; the clock runs from its pass, through the player's press that
/// builds the last stage and its crowd, until the last stage is cleared (or for the given seconds),
/// and only the seconds played on the last stage count, so an early clear adds no idle frames. The
/// whole is done twice, the first time in a fresh process, where the code is still being compiled.
/// </summary>
public static class SpeedBench
{
    public static string Run(string? tablesFolder, float step, int ants, double seconds)
    {
        var tables = tablesFolder == null ? ContentTables.FromSources() : SimContent.Tables(tablesFolder);
        var content = ContentBuilder.Build(Crowded(tables, ants), ContentBuilder.Recipes);
        var levels = tables.Levels().ToList();
        if (levels.Count < 2) throw new ContentException("the bench plays the last level after the one before it; the tables have one level");
        var (before, last) = (levels[^2], levels[^1]);
        var settings = new SessionSettings { Step = step, StartSave = StartOn(before.Id, before.Chapter) };
        var first = PlayLast(content, settings, before.Id, last.Id, seconds);
        var again = PlayLast(content, settings, before.Id, last.Id, seconds);
        return string.Format(CultureInfo.InvariantCulture,
            "stage {0}: {1} pieces, {2} ordinary ants, {3:0.###} s frames; {4:0} game seconds ({5}), timed from the start of the stage: first play {6:0.00} s, {7:0} game seconds per real second; again {8:0.00} s: {9:0} game seconds per real second",
            last.Id, again.Pieces, again.Ants, step, again.Played, again.Left, first.Real, first.Played / first.Real, again.Real,
            again.Played / again.Real);
    }

    static (double Played, double Real, string Left, int Pieces, int Ants) PlayLast(ContentOutput content, SessionSettings settings,
        string before, string last, double seconds)
    {
        using var session = GameSession.Start(content, settings);
        var player = new Player(session, new IdlePolicy(), VideoHabits.None, new RunLog());
        var limit = session.PlayedSeconds + 4 * 3600;
        while (!session.Cleared.Contains(before))
        {
            if (session.PlayedSeconds > limit) throw new InvalidOperationException($"level {before} was not cleared in four hours of play");
            Look(session, player, 1.0);
        }

        var watch = Stopwatch.StartNew();
        var start = double.NaN;
        while (!session.Cleared.Contains(last) && !(session.PlayedSeconds - start >= seconds - session.Step * 0.5))
        {
            if (session.PlayedSeconds > limit) throw new InvalidOperationException($"level {last} did not start after {before}");
            Look(session, player, double.IsNaN(start) ? 1.0 : Math.Min(1.0, seconds - (session.PlayedSeconds - start)));
            if (double.IsNaN(start) && session.OnStage == last) start = session.PlayedSeconds;
        }
        watch.Stop();
        var stage = session.World.CurStageCtrl!;
        var left = session.Cleared.Contains(last) ? "till cleared" : $"{stage.PieceList.Count} of {stage.AllPiecesNum} pieces left";
        return (session.PlayedSeconds - start, watch.Elapsed.TotalSeconds, left, stage.AllPiecesNum, session.World.RoleControl.GetCurBaseRoleNum());
    }

    static void Look(GameSession session, Player player, double seconds)
    {
        session.Run(seconds);
        player.Look();
    }

    static ContentTables Crowded(ContentTables tables, int ants)
    {
        var ant = JsonNode.Parse(tables.AntConfig.Text)!;
        foreach (var row in ant[tables.AntConfig.PropertyName]!.AsArray().Skip(2)) row!["Count"] = ants;
        var text = ant.ToJsonString();
        return ContentTables.FromTexts(name => name == tables.AntConfig.FileName ? text : tables[name].Text);
    }

    static UserSaveData StartOn(string levelId, int chapter)
    {
        var save = new UserSaveData { BaseData = new PlayerBaseData { PlayerLevel = 1 }, MapSaveData = new MapSaveData { CurMapId = chapter } };
        save.MapSaveData.MapDataDic.Add(chapter, new WorldSaveData { Chapter = chapter, SpeedLv = 1, CountLv = 1, PowerLv = 1, LastPlayLevel = levelId });
        return save;
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Formicary.Content.Build;
using Formicary.Content.Tables;
using Formicary.Game.Save;
using Proto;

namespace Formicary.Simulator;

/// <summary>
/// The simulated speed where the game is slowest: the last (largest) stage with a crowd of ordinary
/// ants, the whole game scene running. The crowd is a table version whose every Count is the crowd's
/// size; the save starts on the last level. The stage is played twice from its start, each time only
/// while the ants still work on it (a stage cleared early must not lift the figure with idle frames):
/// first in a fresh process, where the code is still being compiled, then at the code's final speed.
/// </summary>
public static class SpeedBench
{
    public static string Run(string? tablesFolder, float step, int ants, double seconds)
    {
        var tables = tablesFolder == null ? ContentTables.FromSources() : SimContent.Tables(tablesFolder);
        var content = ContentBuilder.Build(Crowded(tables, ants), ContentBuilder.Recipes);
        var last = tables.Levels().Last();
        var settings = new SessionSettings { Step = step, StartSave = StartOn(last.Id, last.Chapter) };
        var first = PlayStage(content, settings, seconds);
        var second = PlayStage(content, settings, seconds);
        return string.Format(CultureInfo.InvariantCulture,
            "stage {0}: {1} pieces, {2} ordinary ants, {3:0.###} s frames; {4:0} game seconds ({5}): first play {6:0.00} s, {7:0} game seconds per real second; again {8:0.00} s: {9:0} game seconds per real second",
            last.Id, second.Pieces, second.Ants, step, second.Played, second.Left, first.Real, first.Played / first.Real, second.Real,
            second.Played / second.Real);
    }

    // Plays the stage from its start until it is cleared or for the given seconds, whichever comes
    // first; a whole second at a time, so the check costs nothing beside the frames.
    static (double Played, double Real, string Left, int Pieces, int Ants) PlayStage(ContentOutput content, SessionSettings settings, double seconds)
    {
        using var session = GameSession.Start(content, settings);
        var stage = session.World.CurStageCtrl!;
        var pieces = stage.PieceList.Count;
        var watch = Stopwatch.StartNew();
        while (session.Cleared.Count == 0 && session.PlayedSeconds < seconds - session.Step * 0.5)
            session.Run(Math.Min(1.0, seconds - session.PlayedSeconds));
        watch.Stop();
        var left = session.Cleared.Count > 0 ? "till cleared" : $"{stage.PieceList.Count} of {pieces} pieces left";
        return (session.PlayedSeconds, watch.Elapsed.TotalSeconds, left, stage.AllPiecesNum, session.World.RoleControl.GetCurBaseRoleNum());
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

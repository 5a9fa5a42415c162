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
/// size; the save starts on the last level.
/// </summary>
public static class SpeedBench
{
    const double WarmSeconds = 60;

    public static string Run(string? tablesFolder, float step, int ants, double seconds)
    {
        var tables = tablesFolder == null ? ContentTables.FromSources() : SimContent.Tables(tablesFolder);
        var content = ContentBuilder.Build(Crowded(tables, ants), ContentBuilder.Recipes);
        var last = tables.Levels().Last();
        using var session = GameSession.Start(content, new SessionSettings { Step = step, StartSave = StartOn(last.Id, last.Chapter) });
        session.Run(WarmSeconds);
        var watch = Stopwatch.StartNew();
        session.Run(seconds);
        watch.Stop();
        var stage = session.World.CurStageCtrl!;
        return string.Format(CultureInfo.InvariantCulture,
            "stage {0}: {1} pieces, {2} ordinary ants; {3:0} game seconds in {4:0.00} s at {5:0.###} s frames: {6:0} game seconds per real second",
            last.Id, stage.AllPiecesNum, session.World.RoleControl.GetCurBaseRoleNum(), seconds, watch.Elapsed.TotalSeconds, step,
            seconds / watch.Elapsed.TotalSeconds);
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

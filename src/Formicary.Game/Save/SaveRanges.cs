using Formicary.Engine.Services;
using Formicary.Game.Config;
using Formicary.Game.Core;
using Proto;

namespace Formicary.Game.Save;

/// <summary>
/// Brings the map progress of a save back into the range of the loaded tables: a chapter or a level the
/// tables do not have, or a property level below 1 or above its top, would leave an empty world or
/// frozen ants on every start. Everything else of the save is kept.
/// </summary>
public static class SaveRanges
{
    /// <summary>Fixes what is out of range and logs one error line naming each fix; true when anything was.</summary>
    public static bool BringIntoRange(MapSaveData map)
    {
        var chapters = ChaptersOfTheTable();
        if (chapters.Count == 0) return false;
        var fixes = new List<string>();

        if (!chapters.Contains(map.CurMapId))
        {
            // The furthest chapter below the saved one, or the first.
            var fixedId = chapters.Min;
            foreach (var c in chapters)
                if (c < map.CurMapId) fixedId = c;
            fixes.Add($"curMapId {map.CurMapId} -> {fixedId}");
            map.CurMapId = fixedId;
        }

        foreach (var (chapter, world) in map.MapDataDic)
        {
            if (!chapters.Contains(chapter)) continue;
            var (levelChapter, _) = MapDataCtrl.ChangeLevelId(world.LastPlayLevel);
            if (levelChapter != chapter || !LevelConfig.Instance.HasKey(world.LastPlayLevel))
            {
                var first = MapDataCtrl.CombineLevelId(chapter, 1);
                fixes.Add($"chapter {chapter} lastPlayLevel \"{world.LastPlayLevel}\" -> {first}");
                world.LastPlayLevel = first;
            }
            world.SpeedLv = PropertyLevel(chapter, "speedLv", world.SpeedLv, r => r.SpeedCost, fixes);
            world.CountLv = PropertyLevel(chapter, "CountLv", world.CountLv, r => r.CountCost, fixes);
            world.PowerLv = PropertyLevel(chapter, "PowerLv", world.PowerLv, r => r.PowerCost, fixes);
        }

        if (fixes.Count == 0) return false;
        Log.Error("Save values out of range of the tables, brought back: " + string.Join("; ", fixes));
        return true;
    }

    // Chapters whose first level the level table has.
    static SortedSet<int> ChaptersOfTheTable()
    {
        var chapters = new SortedSet<int>();
        foreach (var key in LevelConfig.Instance.GetAllRows().Keys)
        {
            var (chapter, level) = MapDataCtrl.ChangeLevelId(key);
            if (level == 1 && chapter >= ConstNum.FirstMapId) chapters.Add(chapter);
        }
        return chapters;
    }

    // A property climbs from 1 while its rows exist, up to the first whose price is 0 (its top).
    static int PropertyLevel(int chapter, string field, int level, Func<AntWorldConfigRow, ulong> cost, List<string> fixes)
    {
        var top = 0;
        var table = AntWorldConfig.Instance;
        for (var lv = 1; table.HasKey(MapDataCtrl.CombineLevelId(chapter, lv)); lv++)
        {
            top = lv;
            if (cost(table.GetAllRows()[MapDataCtrl.CombineLevelId(chapter, lv)]) == 0UL) break;
        }
        if (top == 0 || (level >= 1 && level <= top)) return level;
        var fixedLevel = level < 1 ? 1 : top;
        fixes.Add($"chapter {chapter} {field} {level} -> {fixedLevel}");
        return fixedLevel;
    }
}

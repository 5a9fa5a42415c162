/*
 * Keeps the player's place in the level table inside the save record that PlayerData loads, so
 * progress changed here reaches disk with the next save. Init attaches to that record and picks
 * the current level, and SetCurLevel then keeps the level record, its table row and its chapter
 * record in step. Lookups go from a "chapter-level" id to the chapter record, then to the level
 * record, creating missing ones only where the table has a row. Passing a level updates these
 * records and selects the next level from them.
 */
using System.Globalization;
using Formicary.Game.Config;
using Formicary.Game.Core;
using Formicary.Game.World;
using Proto;

namespace Formicary.Game.Save;

/// <summary>
/// The player's progress through chapters and levels: the current level, passed levels, the shares
/// taken from the current level's pieces and the world-property levels of each chapter.
/// </summary>
public sealed class MapDataCtrl
{
    MapSaveData mapSaveData = null!;
    Google.Protobuf.Collections.MapField<int, WorldSaveData> worldDic = null!;
    /// <summary>
    /// Built on first use by GetAllLevelConfigDic and then kept; Init does not clear it.
    /// </summary>
    Dictionary<int, List<LevelConfigRow>>? allLevelsDic;

    public MapDataCtrl()
    {
        Init();
    }

    public LevelSaveData CurLevelSaveData { get; private set; } = null!;

    public WorldSaveData CurWorldSaveData { get; private set; } = null!;

    public LevelConfigRow? CurLevelTableData { get; private set; }

    /// <summary>
    /// Must run again if PlayerData loads another save, since the fields here point into the record
    /// that was current at this call.
    /// </summary>
    public void Init()
    {
        var save = PlayerData.Instance.userData;
        if (save.MapSaveData == null) save.MapSaveData = new MapSaveData { CurMapId = ConstNum.FirstMapId };
        mapSaveData = save.MapSaveData;
        worldDic = mapSaveData.MapDataDic;
        // Comes before the current level is chosen, because that choice reads CurMapId and
        // LastPlayLevel from this record.
        SaveRanges.BringIntoRange(mapSaveData);
        SetCurLevel(GetLastLevelState());
    }

    public MapSaveData GetAllMapData() => mapSaveData;

    public static string CombineLevelId(int chapter, int level) =>
        string.Format(CultureInfo.InvariantCulture, "{0}-{1}", chapter, level);

    /// <summary>
    /// Splits an id at "-": "2-5" gives (2, 5), "2-x" gives (2, 0), and an empty id or one without
    /// a dash gives (0, 0).
    /// </summary>
    public static (int chapter, int level) ChangeLevelId(string? levelId)
    {
        if (string.IsNullOrEmpty(levelId)) return (0, 0);
        var parts = levelId.Split('-');
        if (parts.Length < 2) return (0, 0);
        return (ParseInt(parts[0]), ParseInt(parts[1]));
    }

    public void SetCurLevel(LevelSaveData levelSaveData)
    {
        CurLevelSaveData = levelSaveData;
        CurLevelTableData = LevelConfig.Instance[levelSaveData.LevelId];
        CurWorldSaveData = GetWorldSaveData(ChangeLevelId(levelSaveData.LevelId).chapter);
    }

    /// <summary>
    /// The saved chapter decides first, then that chapter's own LastPlayLevel.
    /// </summary>
    public LevelSaveData GetLastLevelState() =>
        GetLevelSaveData(GetWorldSaveData(mapSaveData.CurMapId).LastPlayLevel);

    public WorldSaveData GetWorldSaveData(int mapId)
    {
        if (!worldDic.ContainsKey(mapId))
        {
            // A chapter counts as known when its level 1 has a row, so even a read can add its
            // record to the save.
            var first = CombineLevelId(mapId, 1);
            if (LevelConfig.Instance[first] != null) worldDic.Add(mapId, NewWorld(mapId));
        }
        // A chapter the table does not know gets a record that is not kept, so callers never see none.
        return worldDic.TryGetValue(mapId, out var world) ? world : NewWorld(mapId);
    }

    public LevelSaveData GetLevelSaveData(string levelId)
    {
        var world = GetWorldSaveData(ChangeLevelId(levelId).chapter);
        if (!world.LevelDic.ContainsKey(levelId) && LevelConfig.Instance[levelId] != null)
            world.LevelDic.Add(levelId, new LevelSaveData { LevelId = levelId, Progress = 0, HadPassed = false });
        // For an id without a row or a saved record, changes to the returned object are lost.
        return world.LevelDic.TryGetValue(levelId, out var level) ? level : new LevelSaveData { LevelId = levelId };
    }

    public void UpgradeWorldProperty(WorldProperty property, int addLv)
    {
        var world = CurWorldSaveData;
        if (world != null)
        {
            switch (property)
            {
                case WorldProperty.Speed: world.SpeedLv += addLv; break;
                case WorldProperty.Count: world.CountLv += addLv; break;
                case WorldProperty.Power: world.PowerLv += addLv; break;
            }
        }
        // Sent for every call, even when the property matched no case.
        MsgManager.Instance.CallMsg(MsgType.OnWorldPropertyUpgrade, property);
    }

    public void OnCurLevelProgressAdd(List<ModelPieceData> listData)
    {
        var pieces = CurLevelSaveData.PieceDic;
        for (var i = 0; i < listData.Count; i++)
        {
            var index = listData[i].Index;
            // Counts one share per list entry: an index listed twice goes from 0 to 2.
            pieces[index] = (pieces.TryGetValue(index, out var taken) ? taken : 0) + 1;
        }
    }

    public void OnPassLevel()
    {
        // Taken before SetCurLevel below replaces the current level.
        var (chapter, level) = ChangeLevelId(CurLevelSaveData.LevelId);
        CurLevelSaveData.HadPassed = true;
        CurLevelSaveData.Progress = 0;
        CurLevelSaveData.PieceDic.Clear();
        // Sent while the passed level is still current, with its flag set and its pieces already
        // cleared.
        MsgManager.Instance.CallMsg(MsgType.ClearStage, CurLevelSaveData);

        // Probes of rows that end a chapter or the game: their absence is the normal case, not an error.
        var next = CombineLevelId(chapter, level + 1);
        if (LevelConfig.Instance.HasKey(next))
        {
            CurWorldSaveData.LastPlayLevel = next;
        }
        else
        {
            // The chapter's last level leads back to its first, so a replay starts there.
            CurWorldSaveData.LastPlayLevel = CombineLevelId(chapter, 1);
            if (LevelConfig.Instance.HasKey(CombineLevelId(chapter + 1, 1)))
                mapSaveData.CurMapId = Math.Max(mapSaveData.CurMapId, chapter + 1);
        }
        // Follows CurMapId, so after a replayed earlier chapter the current level is in the
        // furthest one.
        SetCurLevel(GetLastLevelState());
    }

    public List<LevelConfigRow>? GetChapterLevels(int chapter) =>
        GetAllLevelConfigDic().TryGetValue(chapter, out var list) ? list : null;

    /// <summary>
    /// Callers get the shared cached lists, so a change to one shows everywhere.
    /// </summary>
    public Dictionary<int, List<LevelConfigRow>> GetAllLevelConfigDic()
    {
        if (allLevelsDic != null) return allLevelsDic;
        var dic = new Dictionary<int, List<LevelConfigRow>>();
        foreach (var (key, row) in LevelConfig.Instance.GetAllRows())
        {
            var chapter = ChangeLevelId(key).chapter;
            if (!dic.TryGetValue(chapter, out var list))
            {
                list = new List<LevelConfigRow>();
                dic.Add(chapter, list);
            }
            list.Add(row);
        }
        allLevelsDic = dic;
        return dic;
    }

    public int GetPassLevelNum(WorldSaveData worldSaveData)
    {
        var n = 0;
        foreach (var level in worldSaveData.LevelDic.Values)
            if (level.HadPassed) n++;
        return n;
    }

    public bool IsChapterFinish(int chapter)
    {
        var levels = GetChapterLevels(chapter);
        if (levels == null) return false;
        // Each level counts once however often it is passed, as the flag sits on its single
        // record.
        return GetPassLevelNum(GetWorldSaveData(chapter)) >= levels.Count;
    }

    static WorldSaveData NewWorld(int mapId) => new()
    {
        Chapter = mapId,
        SpeedLv = 1,
        CountLv = 1,
        PowerLv = 1,
        LastPlayLevel = CombineLevelId(mapId, 1),
    };

    static int ParseInt(string text) =>
        int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out var v) ? v : 0;
}

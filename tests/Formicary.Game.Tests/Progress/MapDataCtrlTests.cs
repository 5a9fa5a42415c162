using Formicary.Game.Core;
using Formicary.Game.Save;
using Formicary.Game.Tests.Core;
using Formicary.Game.World;
using Proto;

namespace Formicary.Game.Tests.Progress;

public sealed class MapDataCtrlTests : IDisposable
{
    readonly GameFixture game = new();
    readonly List<WorldProperty> upgrades = new();
    readonly List<string> cleared = new();

    public void Dispose()
    {
        GameTables.Forget();
        game.Dispose();
    }

    MapDataCtrl Start(GameTables tables, Action<UserSaveData>? save = null)
    {
        tables.WriteTo(game.DataDir);
        save?.Invoke(PlayerData.Instance.userData);
        MsgManager.Instance.RegisterMsg<WorldProperty>(MsgType.OnWorldPropertyUpgrade, upgrades.Add);
        MsgManager.Instance.RegisterMsg<LevelSaveData>(MsgType.ClearStage, l => cleared.Add(l.LevelId + (l.HadPassed ? " passed" : "")));
        PlayerData.Instance.PreLoad();
        return PlayerData.Instance.MapDataCtrl;
    }

    static GameTables ThreeLevels() => GameTables.Default().Level("1-2").Level("2-1");

    [Fact]
    public void levels_follow_in_order_and_the_last_of_a_chapter_opens_the_next()
    {
        var map = Start(ThreeLevels());
        Assert.Equal("1-1", map.CurLevelSaveData.LevelId);
        Assert.Equal("1-1", map.CurLevelTableData!.LevelId);
        Assert.Equal(1, map.CurWorldSaveData.Chapter);

        map.OnPassLevel();
        Assert.Equal("1-2", map.CurLevelSaveData.LevelId);
        Assert.Equal(new[] { "1-1 passed" }, cleared);

        map.OnPassLevel();
        var all = map.GetAllMapData();
        Assert.Equal("1-1", all.MapDataDic[1].LastPlayLevel);
        Assert.Equal(2, all.CurMapId);
        Assert.Equal("2-1", map.CurLevelSaveData.LevelId);
        Assert.Equal("2-1", map.CurLevelTableData!.LevelId);
        var chapter2 = map.CurWorldSaveData;
        Assert.Equal((2, 1, 1, 1), (chapter2.Chapter, chapter2.SpeedLv, chapter2.CountLv, chapter2.PowerLv));
        Assert.True(map.IsChapterFinish(1));
        Assert.False(map.IsChapterFinish(2));
    }

    [Fact]
    public void passing_the_last_level_of_the_table_replays_it_with_its_pieces_back()
    {
        var map = Start(ThreeLevels(), save => save.MapSaveData = new MapSaveData { CurMapId = 2 });
        Assert.Equal("2-1", map.CurLevelSaveData.LevelId);
        map.CurLevelSaveData.PieceDic.Add(3, 1);
        map.CurLevelSaveData.Progress = 5;

        map.OnPassLevel();

        Assert.Equal(2, map.GetAllMapData().CurMapId);
        Assert.Equal("2-1", map.GetAllMapData().MapDataDic[2].LastPlayLevel);
        Assert.Equal("2-1", map.CurLevelSaveData.LevelId);
        Assert.Empty(map.CurLevelSaveData.PieceDic);
        Assert.Equal(0, map.CurLevelSaveData.Progress);
        Assert.True(map.CurLevelSaveData.HadPassed);
    }

    [Fact]
    public void replaying_an_earlier_chapter_returns_to_the_furthest_chapter()
    {
        var tables = ThreeLevels().Level("3-1").Level("3-2");
        var map = Start(tables, save => save.MapSaveData = new MapSaveData { CurMapId = 3 });
        map.GetWorldSaveData(3).LastPlayLevel = "3-2";

        map.SetCurLevel(map.GetLevelSaveData("1-1"));
        Assert.Equal("1-1", map.CurLevelTableData!.LevelId);
        map.OnPassLevel();

        Assert.Equal("1-2", map.GetWorldSaveData(1).LastPlayLevel);
        Assert.Equal(3, map.GetAllMapData().CurMapId);
        Assert.Equal("3-2", map.CurLevelSaveData.LevelId);
        Assert.Equal(3, map.CurWorldSaveData.Chapter);
    }

    [Fact]
    public void clear_stage_listeners_still_see_the_passed_level_as_current()
    {
        var map = Start(ThreeLevels());
        string? seen = null;
        MsgManager.Instance.RegisterMsg<LevelSaveData>(MsgType.ClearStage, _ => seen = map.CurLevelSaveData.LevelId);
        map.OnPassLevel();
        Assert.Equal("1-1", seen);
    }

    [Theory]
    [InlineData("3-12", 3, 12)]
    [InlineData("1-2-3", 1, 2)]
    [InlineData(" 4 - +5 ", 4, 5)]
    [InlineData("7", 0, 0)]
    [InlineData("", 0, 0)]
    [InlineData(null, 0, 0)]
    public void level_ids_split_into_chapter_and_level(string? id, int chapter, int level)
    {
        Assert.Equal((chapter, level), MapDataCtrl.ChangeLevelId(id));
    }

    [Theory]
    [InlineData(3, 12, "3-12")]
    [InlineData(1, 1, "1-1")]
    [InlineData(10, 200, "10-200")]
    public void level_ids_combine_without_padding(int chapter, int level, string id)
    {
        Assert.Equal(id, MapDataCtrl.CombineLevelId(chapter, level));
    }

    [Fact]
    public void taken_pieces_are_counted_once_per_entry()
    {
        var map = Start(ThreeLevels());
        var pieces = new List<ModelPieceData> { new() { Index = 4 }, new() { Index = 4 }, new() { Index = 9 } };
        map.OnCurLevelProgressAdd(pieces);
        Assert.Equal(new Dictionary<int, int> { [4] = 2, [9] = 1 }, map.CurLevelSaveData.PieceDic);
        Assert.Equal(0, map.CurLevelSaveData.Progress);
    }

    [Theory]
    [InlineData(WorldProperty.Speed, 3, 1, 1)]
    [InlineData(WorldProperty.Count, 1, 3, 1)]
    [InlineData(WorldProperty.Power, 1, 1, 3)]
    [InlineData(WorldProperty.None, 1, 1, 1)]
    public void upgrades_raise_the_current_chapter_and_are_always_announced(WorldProperty property, int speed, int count, int power)
    {
        var map = Start(ThreeLevels());
        map.UpgradeWorldProperty(property, 2);
        var w = map.CurWorldSaveData;
        Assert.Equal((speed, count, power), (w.SpeedLv, w.CountLv, w.PowerLv));
        Assert.Equal(new[] { property }, upgrades);
    }

    [Fact]
    public void chapters_count_passed_levels_and_know_when_they_are_finished()
    {
        var tables = GameTables.Default().Level("1-2").Level("1-3");
        var map = Start(tables);
        var chapter = map.GetWorldSaveData(1);
        map.GetLevelSaveData("1-1").HadPassed = true;
        map.GetLevelSaveData("1-2");
        map.GetLevelSaveData("1-3").HadPassed = true;

        Assert.Equal(2, map.GetPassLevelNum(chapter));
        Assert.False(map.IsChapterFinish(1));
        map.GetLevelSaveData("1-2").HadPassed = true;
        Assert.True(map.IsChapterFinish(1));
        Assert.False(map.IsChapterFinish(5));
        Assert.Equal(new[] { "1-1", "1-2", "1-3" }, map.GetChapterLevels(1)!.Select(r => r.LevelId));
        Assert.Null(map.GetChapterLevels(5));
    }

    [Fact]
    public void a_saved_level_record_is_kept_even_when_the_table_dropped_it()
    {
        var map = Start(ThreeLevels(), save =>
        {
            var world = new WorldSaveData { Chapter = 1, SpeedLv = 4, CountLv = 2, PowerLv = 3, LastPlayLevel = "1-2" };
            world.LevelDic.Add("1-9", new LevelSaveData { LevelId = "1-9", HadPassed = true });
            save.MapSaveData = new MapSaveData { CurMapId = 1 };
            save.MapSaveData.MapDataDic.Add(1, world);
        });
        Assert.Equal("1-2", map.CurLevelSaveData.LevelId);
        Assert.Equal(4, map.CurWorldSaveData.SpeedLv);
        Assert.True(map.GetLevelSaveData("1-9").HadPassed);
    }

    [Fact]
    public void the_progress_is_part_of_the_save_file()
    {
        var map = Start(ThreeLevels());
        map.OnPassLevel();
        map.UpgradeWorldProperty(WorldProperty.Power, 1);
        PlayerData.Instance.SaveData();

        var back = UserSaveData.Parser.ParseFrom(File.ReadAllBytes(game.SavePath));
        Assert.True(back.MapSaveData.MapDataDic[1].LevelDic["1-1"].HadPassed);
        Assert.Equal("1-2", back.MapSaveData.MapDataDic[1].LastPlayLevel);
        Assert.Equal(2, back.MapSaveData.MapDataDic[1].PowerLv);
    }
}

/*
 * Checks how map progress moves through levels and chapters, and how a loaded save is reconciled
 * with the level tables. Each test goes through Start, which writes tables to the fixture's data
 * folder, edits the save in memory, registers listeners and then calls PreLoad, so the controller
 * meets both inputs already in place. The tests then drive the returned controller and compare its
 * save records with the expected ones. The listeners fill two lists that belong to the test
 * instance, and xUnit builds a new instance for each test, so messages of one test never show up
 * in another.
 */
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

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The order matters: tables and save edits must be there before PreLoad, because the range
    /// tests read the correction's error line straight after this method returns. Without a save
    /// delegate the test runs on the save the fixture starts with.
    /// </summary>
    MapDataCtrl Start(GameTables tables, Action<UserSaveData>? save = null)
    {
        tables.WriteTo(game.DataDir);
        save?.Invoke(PlayerData.Instance.userData);
        MsgManager.Instance.RegisterMsg<WorldProperty>(MsgType.OnWorldPropertyUpgrade, upgrades.Add);
        // The suffix records the flag as it stood when the message arrived, so "1-1 passed" also
        // proves that the level was marked before its listeners ran.
        MsgManager.Instance.RegisterMsg<LevelSaveData>(MsgType.ClearStage, l => cleared.Add(l.LevelId + (l.HadPassed ? " passed" : "")));
        PlayerData.Instance.PreLoad();
        return PlayerData.Instance.MapDataCtrl;
    }

    /// <summary>
    /// Level 1-1 comes with the default tables, which gives two levels in chapter 1 and one in
    /// chapter 2.
    /// </summary>
    static GameTables ThreeLevels() => GameTables.Default().Level("1-2").Level("2-1");

    // Chapters 1, 2 and 4; chapter 1's Speed tops out at level 3 (price 0), the others climb to 4.
    static GameTables RangeTables() => new GameTables().Level("1-1").Level("1-2").Level("2-1").Level("4-1")
        .World(1, 1).World(1, 2).World(1, 3, speedCost: 0).World(1, 4).World(2, 1).World(4, 1)
        .Role(ConstNum.BaseRoleId);

    /// <summary>
    /// Each row holds one damaging edit, the correction expected in the error line, and the level
    /// that must be current afterwards. A chapter number falls to the highest existing chapter not
    /// above it, or to the first: 999 gives 4, 3 gives 2 and -5 gives 1. A last played level must
    /// belong to its own chapter, so 2-1 is refused in chapter 1 although the table has it. Upgrade
    /// levels are held between 1 and the top of their property.
    /// </summary>
    public static TheoryData<Action<UserSaveData>, string, string> OutOfRangeSaves => new()
    {
        { s => s.MapSaveData.CurMapId = 999, "curMapId 999 -> 4", "4-1" },
        { s => s.MapSaveData.CurMapId = -5, "curMapId -5 -> 1", "1-2" },
        { s => s.MapSaveData.CurMapId = 3, "curMapId 3 -> 2", "2-1" },
        { s => s.MapSaveData.MapDataDic[1].LastPlayLevel = "bogus", "chapter 1 lastPlayLevel \"bogus\" -> 1-1", "1-1" },
        { s => s.MapSaveData.MapDataDic[1].LastPlayLevel = "", "chapter 1 lastPlayLevel \"\" -> 1-1", "1-1" },
        { s => s.MapSaveData.MapDataDic[1].LastPlayLevel = "1-9", "chapter 1 lastPlayLevel \"1-9\" -> 1-1", "1-1" },
        { s => s.MapSaveData.MapDataDic[1].LastPlayLevel = "2-1", "chapter 1 lastPlayLevel \"2-1\" -> 1-1", "1-1" },
        { s => s.MapSaveData.MapDataDic[1].SpeedLv = int.MaxValue, "chapter 1 speedLv 2147483647 -> 3", "1-2" },
        { s => s.MapSaveData.MapDataDic[1].CountLv = -7, "chapter 1 CountLv -7 -> 1", "1-2" },
        { s => s.MapSaveData.MapDataDic[1].PowerLv = 5, "chapter 1 PowerLv 5 -> 4", "1-2" },
    };

    [Theory]
    [MemberData(nameof(OutOfRangeSaves))]
    public void a_save_value_out_of_range_of_the_tables_is_brought_back_with_one_error_line(Action<UserSaveData> damage, string fix, string current)
    {
        game.ExpectError("Save values out of range of the tables, brought back: ");
        var map = Start(RangeTables(), save =>
        {
            save.BaseData.CoinCount = 122860;
            var world = new WorldSaveData { Chapter = 1, SpeedLv = 2, CountLv = 3, PowerLv = 2, LastPlayLevel = "1-2" };
            world.LevelDic.Add("1-1", new LevelSaveData { LevelId = "1-1", HadPassed = true });
            save.MapSaveData = new MapSaveData { CurMapId = 1 };
            save.MapSaveData.MapDataDic.Add(1, world);
            // Runs after the sound values are set, so a row spoils a single value and the asserts
            // can check that the others stayed.
            damage(save);
        });

        // Comparing the whole list also rules out a second line about values that were in range.
        Assert.Equal(new[] { "Save values out of range of the tables, brought back: " + fix }, game.Errors);
        Assert.Equal(current, map.CurLevelSaveData.LevelId);
        Assert.NotNull(map.CurLevelTableData);
        var chapter1 = map.GetAllMapData().MapDataDic[1];
        var (speed, count, power) = (chapter1.SpeedLv, chapter1.CountLv, chapter1.PowerLv);
        // The fix text tells which level was damaged; the others must keep 2, 3 and 2. The match
        // is case-sensitive, and the message writes speedLv with a small s but CountLv and PowerLv
        // with capitals, as the save schema does.
        Assert.Equal(fix.Contains("speedLv") ? 3 : 2, speed);
        Assert.Equal(fix.Contains("CountLv") ? 1 : 3, count);
        Assert.Equal(fix.Contains("PowerLv") ? 4 : 2, power);
        // Coins and passed levels must survive, since a correction touches one value and does not
        // reset the save.
        Assert.Equal(122860UL, PlayerData.Instance.playerBaseData.CoinCount);
        Assert.True(chapter1.LevelDic["1-1"].HadPassed);
    }

    [Fact]
    public void a_save_within_the_tables_is_left_as_it_is_without_a_line()
    {
        var map = Start(RangeTables(), save =>
        {
            save.MapSaveData = new MapSaveData { CurMapId = 2 };
            // These values sit on the limits: 3 is the top for Speed, 4 the top for Count and 1
            // the bottom for Power. Chapter 2 has no record here, yet it must still come up at its
            // first level.
            save.MapSaveData.MapDataDic.Add(1, new WorldSaveData { Chapter = 1, SpeedLv = 3, CountLv = 4, PowerLv = 1, LastPlayLevel = "1-2" });
        });

        Assert.Empty(game.Errors);
        Assert.Equal("2-1", map.CurLevelSaveData.LevelId);
        Assert.Equal((3, 4, 1), (map.GetAllMapData().MapDataDic[1].SpeedLv, map.GetAllMapData().MapDataDic[1].CountLv, map.GetAllMapData().MapDataDic[1].PowerLv));
    }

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

        // Level 1-2 ends chapter 1, so the chapter's own pointer goes back to 1-1 while CurMapId
        // moves on to 2.
        map.OnPassLevel();
        var all = map.GetAllMapData();
        Assert.Equal("1-1", all.MapDataDic[1].LastPlayLevel);
        Assert.Equal(2, all.CurMapId);
        Assert.Equal("2-1", map.CurLevelSaveData.LevelId);
        Assert.Equal("2-1", map.CurLevelTableData!.LevelId);
        var chapter2 = map.CurWorldSaveData;
        // A chapter entered for the first time starts with each upgrade at level 1; nothing is
        // carried over from chapter 1.
        Assert.Equal((2, 1, 1, 1), (chapter2.Chapter, chapter2.SpeedLv, chapter2.CountLv, chapter2.PowerLv));
        Assert.True(map.IsChapterFinish(1));
        Assert.False(map.IsChapterFinish(2));
    }

    [Fact]
    public void passing_the_last_level_of_the_table_replays_it_with_its_pieces_back()
    {
        var map = Start(ThreeLevels(), save => save.MapSaveData = new MapSaveData { CurMapId = 2 });
        Assert.Equal("2-1", map.CurLevelSaveData.LevelId);
        // Gives the level some progress first, so that the empty dictionary and the zero below can
        // only come from a reset.
        map.CurLevelSaveData.PieceDic.Add(3, 1);
        map.CurLevelSaveData.Progress = 5;

        // No chapter 3 exists, so the position stays on 2-1. The pieces are cleared for the
        // replay, but HadPassed remains true.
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
        // Puts the furthest chapter at its second level, so that returning to 3-2 can be told from
        // starting chapter 3 over.
        map.GetWorldSaveData(3).LastPlayLevel = "3-2";

        map.SetCurLevel(map.GetLevelSaveData("1-1"));
        Assert.Equal("1-1", map.CurLevelTableData!.LevelId);
        // Chapter 1 still advances its own pointer to 1-2, but the current chapter jumps back to 3
        // instead of staying in the replayed one.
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
        // Reads the current level from inside the message. If the controller advanced before
        // sending it, this would see 1-2.
        MsgManager.Instance.RegisterMsg<LevelSaveData>(MsgType.ClearStage, _ => seen = map.CurLevelSaveData.LevelId);
        map.OnPassLevel();
        Assert.Equal("1-1", seen);
    }

    /// <summary>
    /// Only the first two parts count, and spaces or a plus sign around a number are accepted. An
    /// id without a dash, an empty one or null gives (0, 0) instead of throwing.
    /// </summary>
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
        // Index 4 appears twice and must add up to 2. Progress is a separate figure that taking
        // pieces leaves at 0.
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
        // Levels start at 1, so a step of 2 ends at 3. None changes no level but still sends its
        // message, which the last assert checks.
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
        // Fetching the level creates its record without passing it. Three records then exist but
        // two count, so the tally has to follow HadPassed and not the number of records.
        map.GetLevelSaveData("1-2");
        map.GetLevelSaveData("1-3").HadPassed = true;

        Assert.Equal(2, map.GetPassLevelNum(chapter));
        Assert.False(map.IsChapterFinish(1));
        map.GetLevelSaveData("1-2").HadPassed = true;
        Assert.True(map.IsChapterFinish(1));
        // A chapter absent from the tables is never finished, and its level list is null, not
        // empty, so callers must check for null.
        Assert.False(map.IsChapterFinish(5));
        Assert.Equal(new[] { "1-1", "1-2", "1-3" }, map.GetChapterLevels(1)!.Select(r => r.LevelId));
        Assert.Null(map.GetChapterLevels(5));
    }

    [Fact]
    public void a_saved_level_record_is_kept_even_when_the_table_dropped_it()
    {
        var map = Start(ThreeLevels(), save =>
        {
            var world = new WorldSaveData { Chapter = 1, SpeedLv = 3, CountLv = 2, PowerLv = 3, LastPlayLevel = "1-2" };
            // Level 1-9 is in no table. Its record must outlive loading, while the valid pointer
            // 1-2 remains current.
            world.LevelDic.Add("1-9", new LevelSaveData { LevelId = "1-9", HadPassed = true });
            save.MapSaveData = new MapSaveData { CurMapId = 1 };
            save.MapSaveData.MapDataDic.Add(1, world);
        });
        Assert.Equal("1-2", map.CurLevelSaveData.LevelId);
        Assert.Equal(3, map.CurWorldSaveData.SpeedLv);
        Assert.True(map.GetLevelSaveData("1-9").HadPassed);
    }

    [Fact]
    public void the_progress_is_part_of_the_save_file()
    {
        var map = Start(ThreeLevels());
        map.OnPassLevel();
        map.UpgradeWorldProperty(WorldProperty.Power, 1);
        PlayerData.Instance.SaveData();

        // Parses the file with the plain protobuf parser instead of the game's loader, so the
        // values are shown to be on disk and not just in memory.
        var back = UserSaveData.Parser.ParseFrom(File.ReadAllBytes(game.SavePath));
        Assert.True(back.MapSaveData.MapDataDic[1].LevelDic["1-1"].HadPassed);
        Assert.Equal("1-2", back.MapSaveData.MapDataDic[1].LastPlayLevel);
        Assert.Equal(2, back.MapSaveData.MapDataDic[1].PowerLv);
    }
}

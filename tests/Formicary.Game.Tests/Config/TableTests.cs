/*
 * Writes small table files into a fixture's data folder and reads them back through the table
 * singletons, checking typed rows, refused rows and the exact error lines. TableFiles builds the
 * bundle, a test then touches a table's Instance or rows, and the fixture collects what was logged
 * on the way. The files have to be written before a table is first used, because a loaded table
 * does not follow later changes on disk. A file and its table can differ in name: AntConfig holds
 * AntWorldConfig, and ChapterConfig holds ChapterBonus.
 */
using System.Text.Json.Nodes;
using Formicary.Engine.Core;
using Formicary.Engine.Resources;
using Formicary.Game.Config;
using Formicary.Game.Core;

namespace Formicary.Game.Tests.Config;

public class TableTests
{
    /// <summary>
    /// A level row that is accepted unless divide breaks it; a null divide becomes 2. PassRewards
    /// is text holding 2^64 - 1, the largest ulong, which a double could not carry exactly.
    /// </summary>
    static JsonObject Level(string id, JsonNode? divide = null) => new()
    {
        ["LevelId"] = id,
        ["StagePrefab"] = "Stage" + id,
        ["PerPieceCoin"] = 3,
        ["PassRewards"] = "18446744073709551615",
        ["Divide"] = divide ?? 2,
    };

    [Fact]
    public void rows_keep_file_order_and_the_first_of_two_rows_with_one_key_wins()
    {
        using var t = new TableFiles().Write(("LevelConfig", TableFiles.File("LevelConfig", Level("1-1", 4), Level("1-2"), Level("1-1", 9))));
        t.ExpectError("重复的key：");

        var rows = LevelConfig.Instance.GetAllRows();

        Assert.Equal(new[] { "1-1", "1-2" }, rows.Keys);
        Assert.Equal(4, rows["1-1"].Divide);
        Assert.Equal(new[] { "重复的key：1-1;请检查表：LevelConfig" }, t.Errors);
        Assert.Equal(3UL, LevelConfig.Instance["1-2"]!.PerPieceCoin);
        Assert.Equal(ulong.MaxValue, LevelConfig.Instance["1-2"]!.PassRewards);
        Assert.Equal("Stage1-2", LevelConfig.Instance["1-2"]!.StagePrefab);
    }

    [Fact]
    public void a_json_number_cell_reads_as_its_own_text()
    {
        // Numbers and text are mixed, and each cell is parsed from its text by the type of its
        // column. Power 2.5 and PowerCost 1e3 are no plain integers and CountCost -1 does not fit
        // a ulong, so these three read as 0. JsonNode.Parse keeps the spelling 1e3, where a C#
        // number would be written as 1000.
        var world = new JsonObject { ["Lv"] = "1-1", ["Speed"] = 2.5, ["Count"] = "7", ["Power"] = 2.5, ["CollectTime"] = "0.8", ["SpeedCost"] = 100, ["CountCost"] = "-1", ["PowerCost"] = JsonNode.Parse("1e3") };
        using var t = new TableFiles().Write(
            ("AntConfig", TableFiles.File("AntWorldConfig", world)),
            ("LevelConfig", TableFiles.File("LevelConfig", Level("1-1", 7), Level("1-2", "7"), Level("1-3", 2.5))));
        t.ExpectError("refused: ");

        var row = AntWorldConfig.Instance["1-1"]!;

        Assert.Equal((2.5f, 7, 0, 0.8f), (row.Speed, row.Count, row.Power, row.CollectTime));
        Assert.Equal((100UL, 0UL, 0UL), (row.SpeedCost, row.CountCost, row.PowerCost));
        // 2.5 reads as 0, which no level can be divided into.
        Assert.Equal(new[] { 7, 7 }, LevelConfig.Instance.GetAllRows().Values.Select(r => r.Divide));
        Assert.Equal(new[] { "LevelConfig: row 1-3 refused: Divide 0 is not 1 or more" }, t.Errors);
    }

    /// <summary>
    /// Each case gives file, column, cell and expected problem. Text that is no number, such as
    /// fast, reads as 0 and then fails the range check, so its line says Speed 0. The getter builds
    /// new nodes at each read, as a JsonNode can have just one parent.
    /// </summary>
    public static TheoryData<string, string, JsonNode, string> OutOfRangeCells => new()
    {
        { "LevelConfig", "Divide", 0, "Divide 0 is not 1 or more" },
        { "LevelConfig", "Divide", -3, "Divide -3 is not 1 or more" },
        { "AntConfig", "Speed", 0, "Speed 0 is not a positive number" },
        { "AntConfig", "Speed", -2.5, "Speed -2.5 is not a positive number" },
        { "AntConfig", "Speed", "fast", "Speed 0 is not a positive number" },
        { "AntConfig", "Count", 100000, "Count 100000 is not from 0 to 500" },
        { "AntConfig", "Count", -1, "Count -1 is not from 0 to 500" },
    };

    [Theory]
    [MemberData(nameof(OutOfRangeCells))]
    public void a_row_with_a_value_that_breaks_the_game_is_refused_with_a_line_naming_table_key_and_column(string table, string column, JsonNode value, string problem)
    {
        static JsonObject World(string lv) => new() { ["Lv"] = lv, ["Speed"] = 2.5, ["Count"] = 8, ["Power"] = 2, ["CollectTime"] = 1, ["SpeedCost"] = 10, ["CountCost"] = 10, ["PowerCost"] = 10 };
        // The cell to break goes into the middle row of three, so the test also sees that reading
        // goes on after a refusal.
        var levels = new[] { Level("1-1"), Level("1-2"), Level("1-3") };
        var worlds = new[] { World("1-1"), World("1-2"), World("1-3") };
        (table == "LevelConfig" ? levels[1] : worlds[1])[column] = value;
        using var t = new TableFiles().Write(
            ("LevelConfig", TableFiles.File("LevelConfig", levels)),
            ("AntConfig", TableFiles.File("AntWorldConfig", worlds)));
        t.ExpectError("refused: ");

        var keys = table == "LevelConfig" ? LevelConfig.Instance.GetAllRows().Keys.ToList() : AntWorldConfig.Instance.GetAllRows().Keys.ToList();

        Assert.Equal(new[] { "1-1", "1-3" }, keys);
        // For ants the line names the file, AntConfig, while the class and the JSON property are
        // AntWorldConfig.
        Assert.Equal(new[] { $"{table}: row 1-2 refused: {problem}" }, t.Errors);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(500)]
    public void counts_from_no_ants_to_the_most_a_level_holds_are_kept(int count)
    {
        // Several accepted edges sit in one row: Power and the three costs are 0 and Speed is just
        // above 0, while count takes both inclusive ends of 0 to 500.
        var row = new JsonObject { ["Lv"] = "1-1", ["Speed"] = 0.01, ["Count"] = count, ["Power"] = 0, ["CollectTime"] = 1, ["SpeedCost"] = 0, ["CountCost"] = 0, ["PowerCost"] = 0 };
        using var t = new TableFiles().Write(("AntConfig", TableFiles.File("AntWorldConfig", row)));

        Assert.Equal(count, AntWorldConfig.Instance["1-1"]!.Count);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void a_missing_key_gives_none_and_names_the_key_and_the_file()
    {
        // The row has a RoleId and no other cell; it is still kept, and the absent cells log
        // nothing.
        using var t = new TableFiles().Write(("RoleTable", TableFiles.File("RoleTable", new JsonObject { ["RoleId"] = 101 })));
        t.ExpectError("没有这个key：999");

        Assert.NotNull(RoleTable.Instance[101]);
        Assert.Null(RoleTable.Instance[999]);
        Assert.Null(RoleTable.Instance[999]);

        Assert.Equal(new[] { "没有这个key：999;请检查表：RoleTable", "没有这个key：999;请检查表：RoleTable" }, t.Errors);
    }

    [Fact]
    public void the_ant_table_reads_every_column_and_an_empty_sp_param_is_no_list()
    {
        // The key cell has spaces around 104 and is still found by the number. SpParam is split at
        // the bar and its parts stay text.
        var ant = new JsonObject { ["RoleId"] = " 104 ", ["SpeedRate"] = 0.9, ["PowerRate"] = "3", ["BonusRate"] = 2, ["CollectSpeedRate"] = 1, ["PrefabName"] = "AntHulk", ["SpParam"] = "6|x" };
        var plain = new JsonObject { ["RoleId"] = 101, ["SpParam"] = "" };
        using var t = new TableFiles().Write(("RoleTable", TableFiles.File("RoleTable", ant, plain)));

        var hulk = RoleTable.Instance[104]!;

        Assert.Equal((0.9f, 3f, 2f, 1, "AntHulk"), (hulk.SpeedRate, hulk.PowerRate, hulk.BonusRate, hulk.CollectSpeedRate, hulk.PrefabName));
        Assert.Equal(new[] { "6", "x" }, hulk.SpParam);
        Assert.Null(RoleTable.Instance[101]!.SpParam);
    }

    [Fact]
    public void chapters_and_texts_read_their_columns()
    {
        // BarrageColor holds four parts that are scaled by 1/255, so 255|0|0|255 becomes the
        // colour 1, 0, 0, 1.
        var chapter = new JsonObject { ["ChapterId"] = 2, ["BonusPerSecond"] = 2500, ["OfflineEarningsCoefficient"] = 40.5, ["BarrageColor"] = "255|0|0|255" };
        var text = new JsonObject { ["TextId"] = "AntName102", ["Chinese"] = "闪电蚁", ["English"] = "Lightning Ant", ["ChineseTraditional"] = "閃電蟻" };
        using var t = new TableFiles().Write(
            ("ChapterConfig", TableFiles.File("ChapterBonus", chapter)),
            ("Language", TableFiles.File("Language", text)));

        var c = ChapterBonus.Instance[2]!;
        var l = Language.Instance["AntName102"]!;

        Assert.Equal((2500UL, 40.5f, new Color(1, 0, 0, 1)), (c.BonusPerSecond, c.OfflineEarningsCoefficient, c.BarrageColor));
        Assert.Equal(("闪电蚁", "Lightning Ant", "閃電蟻"), (l.Chinese, l.English, l.ChineseTraditional));
    }

    [Fact]
    public void a_file_of_only_the_two_descriptive_elements_gives_an_empty_registered_table()
    {
        // With no rows given, File still writes the two descriptive elements. They are not read as
        // rows, and the table registers because its file was found.
        using var t = new TableFiles().Write(("LevelConfig", TableFiles.File("LevelConfig")));

        Assert.Empty(LevelConfig.Instance.GetAllRows());
        Assert.Contains("LevelConfig", JsonManager.Instance.TableNames);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void a_missing_file_leaves_the_table_empty_and_unregistered()
    {
        // The bundle has to exist without Language in it, so that the missing asset is what fails.
        // Two lines result, the failed asset load first and the table's own after it.
        using var t = new TableFiles().Write(("LevelConfig", TableFiles.File("LevelConfig")));
        t.ExpectError("name:Language");
        t.ExpectError("没有找到文件：Language");
        var before = Language.Instance;

        Assert.Empty(before.GetAllRows());
        Assert.Equal(new[] { "加载资源出错，ab:jsonclass,name:Language", "没有找到文件：Language" }, t.Errors);
        // A table that read no file does not register.
        Assert.DoesNotContain("Language", JsonManager.Instance.TableNames);
    }

    [Fact]
    public void a_file_with_no_property_leaves_the_table_empty()
    {
        // The file is found and parses but lacks the LevelConfig property, which gives no rows and
        // no exception.
        using var t = new TableFiles().Write(("LevelConfig", "{}"));
        t.ExpectError("没有这个key：1-1");

        Assert.Empty(LevelConfig.Instance.GetAllRows());
        Assert.Null(LevelConfig.Instance["1-1"]);
    }

    [Fact]
    public void reload_reads_the_file_again_and_old_holders_keep_the_old_rows()
    {
        using var t = new TableFiles().Write(("LevelConfig", TableFiles.File("LevelConfig", Level("1-1"))));
        var old = LevelConfig.Instance;
        Assert.Single(old.GetAllRows());
        t.Write(("LevelConfig", TableFiles.File("LevelConfig", Level("1-1"), Level("1-2"))));
        // The first read loaded the bundle into memory; it has to be unloaded and forgotten by the
        // manager for the reload to reach the new file.
        AssetBundle.UnloadAll();
        ABManager.Forget();

        old.ReLoad();

        // ReLoad puts a new object behind Instance and does not refill this one, so code that kept
        // the old reference still sees one row.
        Assert.NotSame(old, LevelConfig.Instance);
        Assert.Equal(2, LevelConfig.Instance.GetAllRows().Count);
        Assert.Single(old.GetAllRows());
    }
}

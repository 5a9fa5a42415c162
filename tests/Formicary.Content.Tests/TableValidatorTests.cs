/*
 * Checks that TableValidator accepts the shipped tables and names each gap made in them, and that
 * ContentBuilder refuses to build from tables with a gap. Changed reads the shipped sources, edits
 * the array of one table and loads the set again from text. RemoveRow and Set make the edits, and
 * Gaps pairs them with the exact text expected. Because the shipped tables are the starting point,
 * the keys and numbers in the expected texts must follow when those tables change.
 */
using System.Text.Json.Nodes;
using Formicary.Content;
using Formicary.Content.Build;
using Formicary.Content.Tables;

namespace Formicary.Content.Tests;

public class TableValidatorTests
{
    /// <summary>The shipped sources, one table changed by <paramref name="change"/> (on its array).</summary>
    static ContentTables Changed(string file, Action<JsonArray> change)
    {
        var sources = ContentTables.FromSources();
        return ContentTables.FromTexts(name =>
        {
            // Tables other than the named one pass through as their own text; the named one is
            // parsed afresh, so an edit never reaches the shipped sources or another test.
            var table = sources[name];
            if (name != file) return table.Text;
            var doc = JsonNode.Parse(table.Text)!.AsObject();
            change(doc[table.PropertyName]!.AsArray());
            return doc.ToJsonString();
        });
    }

    /// <summary>
    /// The first two elements describe the columns, so rows begin at index 2. First throws when no
    /// row has the key, which shows at once that a test names a row no longer there.
    /// </summary>
    static Action<JsonArray> RemoveRow(string column, string key) =>
        a => a.Remove(a.Skip(2).First(r => ContentTable.Cell(r!.AsObject(), column) == key));

    /// <summary>
    /// A null value stores a JSON null and keeps the column. A JsonNode can have only one parent,
    /// so an action made with a value can be applied only once.
    /// </summary>
    static Action<JsonArray> Set(string keyColumn, string key, string column, JsonNode? value) =>
        a => a.Skip(2).First(r => ContentTable.Cell(r!.AsObject(), keyColumn) == key)!.AsObject()[column] = value;

    [Fact]
    public void the_shipped_tables_are_sound()
    {
        // The other tests rest on this: a gap is only proved to come from its edit if the unedited
        // tables have none.
        Assert.Empty(TableValidator.Problems(ContentTables.FromSources()));
    }

    static string SharedStage(string levels, string stage, string pieces) =>
        $"LevelConfig.json: levels {levels} share the stage \"{stage}\" but have Pieces {pieces}; the stage is built at one size, so give them one Pieces or a stage name each.";

    [Fact]
    public void levels_may_share_a_stage_of_one_size()
    {
        // Level 1-1 has 300 Pieces, so both the stage name and the Pieces are copied to 1-2; with
        // the name alone the 321 of 1-2 would clash, as one of the Gaps shows.
        var tables = Changed("LevelConfig", a => { Set("LevelId", "1-2", "StagePrefab", "Stage1_1_Apple")(a); Set("LevelId", "1-2", "Pieces", 300)(a); });

        Assert.Empty(TableValidator.Problems(tables));
    }

    /// <summary>
    /// Some edits work indirectly. A PowerCost on row 3-24 makes an upgrade lead to 3-25, which
    /// does not exist. "3OO" is written with letters, so it is no number. Removing the last element
    /// of Game_Config leaves 22, with indexes up to 21, where 22 is needed. Element numbers there
    /// count from the start of the array, description elements included. A copied row needs
    /// DeepClone because the original node already belongs to the array.
    /// </summary>
    public static TheoryData<string, Action<JsonArray>, string> Gaps => new()
    {
        { "AntConfig", RemoveRow("Lv", "2-7"), "AntConfig.json: chapter 2 has no row 2-7, which Speed reaches." },
        { "AntConfig", Set("Lv", "3-24", "PowerCost", 5), "AntConfig.json: chapter 3 has no row 3-25, which Power reaches." },
        { "AntConfig", Set("Lv", "1-4", "CountCost", "cheap"), "AntConfig.json: row 1-4 has no CountCost." },
        { "AntConfig", Set("Lv", "1-5", "Speed", 0), "AntConfig.json: row 1-5 needs a positive Speed." },
        { "AntConfig", Set("Lv", "2-3", "Count", 100000), "AntConfig.json: row 2-3 needs a Count from 0 to 500." },
        { "AntConfig", a => a.Add(a[2]!.DeepClone()), "AntConfig.json: key 1-1 occurs twice." },
        { "LevelConfig", Set("LevelId", "2-3", "StagePrefab", ""), "LevelConfig.json: level 2-3 has no stage name." },
        { "LevelConfig", Set("LevelId", "1-1", "Divide", 0), "LevelConfig.json: level 1-1 needs a Divide of 1 or more." },
        { "LevelConfig", Set("LevelId", "2-4", "Pieces", "3OO"), "LevelConfig.json: level 2-4 needs Pieces of 1 or more, or none." },
        { "LevelConfig", Set("LevelId", "1-2", "StagePrefab", "Stage1_1_Apple"), SharedStage("1-1 and 1-2", "Stage1_1_Apple", "300 and 321") },
        { "LevelConfig", a => { Set("LevelId", "1-4", "StagePrefab", "Stage1_2_Cookie")(a); Set("LevelId", "1-4", "Pieces", null)(a); }, SharedStage("1-2 and 1-4", "Stage1_2_Cookie", "321 and none") },
        { "LevelConfig", Set("LevelId", "1-1", "LevelId", "1_1"), "LevelConfig.json: level id \"1_1\" is not of the form chapter-level." },
        { "LevelConfig", a => a.Add(new JsonObject { ["LevelId"] = "9-1", ["StagePrefab"] = "S", ["PerPieceCoin"] = 1, ["PassRewards"] = 1, ["Divide"] = 1 }), "ChapterConfig.json: chapter 9 of level 9-1 has no bonus row." },
        { "ChapterConfig", Set("ChapterId", "2", "BarrageColor", "1|2"), "ChapterConfig.json: chapter 2 has no BarrageColor r|g|b|a." },
        { "RoleTable", RemoveRow("RoleId", "104"), "RoleTable.json: ant 104 has no row." },
        { "RoleTable", RemoveRow("RoleId", "101"), "RoleTable.json: ant 101 has no row." },
        { "RoleTable", Set("RoleId", "102", "SpParam", "0,3"), "RoleTable.json: ant 102 needs its walk time in seconds in SpParam, a positive number." },
        { "RoleTable", Set("RoleId", "102", "SpParam", ""), "RoleTable.json: ant 102 needs its walk time in seconds in SpParam, a positive number." },
        { "RoleTable", Set("RoleId", "104", "SpParam", "2.5|1"), "RoleTable.json: ant 104 needs its number of shares per stop in SpParam, a positive whole number." },
        { "RoleTable", Set("RoleId", "105", "BonusRate", 0), "RoleTable.json: ant 105 needs a positive BonusRate." },
        { "Language", RemoveRow("TextId", "AntEffect107"), "Language.json: text AntEffect107 is missing." },
        { "Language", Set("TextId", "AntName102", "English", null), "Language.json: text AntName102 has no English." },
        { "Language", Set("TextId", "WorldMap", "ChineseTraditional", " "), "Language.json: text WorldMap has no ChineseTraditional." },
        { "Language", Set("TextId", "Upgrade", "Chinese", null), "Language.json: text Upgrade has no Chinese." },
        { "Game_Config", a => a.RemoveAt(a.Count - 1), "Game_Config.json: 22 elements, the constants need elements up to index 22." },
        { "Game_Config", a => a[9]!.AsObject()["Value"] = "long", "Game_Config.json: element 9 has no number in \"Value\"." },
        { "Game_Config", a => a[18]!.AsObject()["Value"] = 1.5, "Game_Config.json: element 18 needs a whole number in \"Value\"." },
    };

    [Theory]
    [MemberData(nameof(Gaps))]
    public void each_gap_is_named_with_its_file(string file, Action<JsonArray> change, string problem)
    {
        var tables = Changed(file, change);

        Assert.Contains(problem, TableValidator.Problems(tables));
        // The same tables must also stop the build. Contains is used both times because one edit
        // may raise further problems.
        var e = Assert.Throws<ContentException>(() => ContentBuilder.Build(tables, ContentBuilder.Recipes));
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// The cases fail one step later each time, except the last, which cannot be parsed: no array,
    /// no description elements, then a row that is a number. Element 2 is the first row, after the
    /// two descriptions.
    /// </summary>
    [Theory]
    [InlineData("{\"LevelConfig\": 3}", "LevelConfig.json has no array \"LevelConfig\".")]
    [InlineData("{\"LevelConfig\": [{}]}", "LevelConfig.json lacks its two column-description elements.")]
    [InlineData("{\"LevelConfig\": [{}, {}, 5]}", "LevelConfig.json: element 2 is not a row object.")]
    [InlineData("{\"LevelConfig\": [", "LevelConfig.json is not valid JSON")]
    public void a_file_that_is_not_a_table_is_named(string text, string message)
    {
        var e = Assert.Throws<ContentException>(() => ContentTable.Parse("LevelConfig", "LevelConfig", text));
        // Only the beginning is compared, so whatever detail follows, such as the JSON parser's
        // own words, is left open.
        Assert.StartsWith(message, e.Message);
    }
}

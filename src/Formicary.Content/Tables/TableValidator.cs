using System.Text.Json.Nodes;
using Formicary.Content.Build;
using Formicary.Game.Config;
using Formicary.Game.Core;
using Formicary.Game.UI;

namespace Formicary.Content.Tables;

/// <summary>
/// Checks that the tables make a game the program can play to the end: no row the game will look for
/// is missing, no key is doubled and every number parses. The limits are the game's own, so a row the
/// game would refuse when it loads the table is refused here first.
/// </summary>
public static class TableValidator
{
    public static readonly int[] SpecialRoleIds = { 102, 103, 104, 105, 106, 107 };
    public static readonly string[] LanguageColumns = { "Chinese", "English", "ChineseTraditional" };

    /// <summary>
    /// The special kinds that read a number from the first part of their SpParam: the lightning ant its
    /// walk time, the green giant its shares per stop. A cell that does not parse makes the game take 0.
    /// </summary>
    static readonly (int RoleId, string Meaning, bool Whole)[] SpParamNumbers = { (102, "walk time in seconds", false), (104, "number of shares per stop", true) };

    /// <summary>The constants' table must reach this element.</summary>
    public const int LastConstantIndex = 22;

    /// <summary>Constants the game reads as whole numbers.</summary>
    static readonly int[] IntegerConstants = { 5, 10, 16, 17, 18, 19, 20, 21, 22 };

    static readonly (string Property, string Cost)[] Properties = { ("Speed", "SpeedCost"), ("Count", "CountCost"), ("Power", "PowerCost") };

    /// <summary>Every fault found, each a line naming the file; empty when the tables are sound.</summary>
    public static List<string> Problems(ContentTables tables)
    {
        var problems = new List<string>();
        var worldRows = Keyed(tables.AntConfig, "Lv", problems);
        var chapters = Keyed(tables.ChapterConfig, "ChapterId", problems);
        Keyed(tables.LevelConfig, "LevelId", problems);
        var roles = Keyed(tables.RoleTable, "RoleId", problems);
        var texts = Keyed(tables.Language, "TextId", problems);

        var chaptersWithLevels = new SortedSet<int>();
        // The builder makes one model per stage name, at the size of the first level that names it.
        var firstOfStage = new Dictionary<string, (string Id, int? Pieces)>(StringComparer.Ordinal);
        foreach (var (id, chapter, _, row) in tables.Levels())
        {
            if (chapter == 0)
            {
                problems.Add($"LevelConfig.json: level id \"{id}\" is not of the form chapter-level.");
                continue;
            }
            chaptersWithLevels.Add(chapter);
            if (string.IsNullOrWhiteSpace(ContentTable.Cell(row, "StagePrefab"))) problems.Add($"LevelConfig.json: level {id} has no stage name.");
            if (ContentTable.ULong(row, "PerPieceCoin") is null or 0) problems.Add($"LevelConfig.json: level {id} has no PerPieceCoin.");
            if (ContentTable.ULong(row, "PassRewards") == null) problems.Add($"LevelConfig.json: level {id} has no PassRewards.");
            if (ContentTable.Int(row, "Divide") is null or < 1) problems.Add($"LevelConfig.json: level {id} needs a Divide of 1 or more.");
            // The builder's size of the stage model: one that does not parse would size it silently by the level's place instead.
            if (row["Pieces"] != null && ContentTable.Int(row, "Pieces") is null or < 1) problems.Add($"LevelConfig.json: level {id} needs Pieces of 1 or more, or none.");
            else if (ContentTable.Cell(row, "StagePrefab") is { Length: > 0 } stage) CheckSharedStage(id, stage, ContentTable.Int(row, "Pieces"), firstOfStage, problems);
            if (!chapters.ContainsKey(chapter.ToString())) problems.Add($"ChapterConfig.json: chapter {chapter} of level {id} has no bonus row.");
        }

        foreach (var chapter in chaptersWithLevels) CheckPropertyLevels(chapter, worldRows, problems);
        foreach (var (key, row) in worldRows)
        {
            if (ContentTable.Float(row, "Speed") is null or <= 0) problems.Add($"AntConfig.json: row {key} needs a positive Speed.");
            if (ContentTable.Int(row, "Count") is not (>= 0 and <= AntWorldConfigRow.MaxCount)) problems.Add($"AntConfig.json: row {key} needs a Count from 0 to {AntWorldConfigRow.MaxCount}.");
        }

        foreach (var (key, row) in chapters)
        {
            if (ContentTable.ULong(row, "BonusPerSecond") == null) problems.Add($"ChapterConfig.json: chapter {key} has no BonusPerSecond.");
            if (ContentTable.Float(row, "OfflineEarningsCoefficient") is null or < 0) problems.Add($"ChapterConfig.json: chapter {key} has no OfflineEarningsCoefficient.");
            if (ContentTable.Cell(row, "BarrageColor")?.Split('|') is not { Length: >= 4 }) problems.Add($"ChapterConfig.json: chapter {key} has no BarrageColor r|g|b|a.");
        }

        foreach (var id in SpecialRoleIds.Prepend(ConstNum.BaseRoleId))
        {
            if (!roles.TryGetValue(id.ToString(), out var row))
            {
                problems.Add($"RoleTable.json: ant {id} has no row.");
                continue;
            }
            foreach (var column in new[] { "SpeedRate", "PowerRate", "BonusRate" })
                if (ContentTable.Float(row, column) is null or <= 0) problems.Add($"RoleTable.json: ant {id} needs a positive {column}.");
            if (string.IsNullOrWhiteSpace(ContentTable.Cell(row, "PrefabName"))) problems.Add($"RoleTable.json: ant {id} has no PrefabName.");
        }
        foreach (var (id, meaning, whole) in SpParamNumbers)
            if (roles.TryGetValue(id.ToString(), out var row) && !PositiveFirstPart(ContentTable.Cell(row, "SpParam"), whole))
                problems.Add($"RoleTable.json: ant {id} needs its {meaning} in SpParam, a positive {(whole ? "whole number" : "number")}.");

        foreach (var id in SpecialRoleIds)
            foreach (var textId in new[] { AntTexts.NameId(id), AntTexts.EffectId(id) })
                if (!texts.ContainsKey(textId)) problems.Add($"Language.json: text {textId} is missing.");
        // A text without one of its languages would show its id to the players of that language.
        foreach (var (textId, row) in texts)
            foreach (var column in LanguageColumns)
                if (string.IsNullOrWhiteSpace(ContentTable.Cell(row, column))) problems.Add($"Language.json: text {textId} has no {column}.");

        CheckConstants(tables.GameConfig, problems);
        return problems;
    }

    /// <summary>Throws with every problem when the tables are not sound.</summary>
    public static void Validate(ContentTables tables)
    {
        var problems = Problems(tables);
        if (problems.Count > 0)
            throw new ContentException("The content tables are not sound:" + Environment.NewLine + string.Join(Environment.NewLine, problems.Select(p => "  " + p)));
    }

    static void CheckSharedStage(string id, string stage, int? pieces, Dictionary<string, (string Id, int? Pieces)> firstOfStage, List<string> problems)
    {
        if (!firstOfStage.TryGetValue(stage, out var first))
        {
            firstOfStage[stage] = (id, pieces);
            return;
        }
        if (first.Pieces == pieces) return;
        static string Size(int? p) => p?.ToString() ?? "none";
        problems.Add($"LevelConfig.json: levels {first.Id} and {id} share the stage \"{stage}\" but have Pieces {Size(first.Pieces)} and {Size(pieces)}; the stage is built at one size, so give them one Pieces or a stage name each.");
    }

    // Each property climbs from level 1 until a price of 0 marks its top; every level on the way needs its row.
    static void CheckPropertyLevels(int chapter, Dictionary<string, JsonObject> worldRows, List<string> problems)
    {
        foreach (var (property, cost) in Properties)
        {
            for (var level = 1; ; level++)
            {
                if (!worldRows.TryGetValue($"{chapter}-{level}", out var row))
                {
                    problems.Add($"AntConfig.json: chapter {chapter} has no row {chapter}-{level}, which {property} reaches.");
                    break;
                }
                var price = ContentTable.ULong(row, cost);
                if (price == null)
                {
                    problems.Add($"AntConfig.json: row {chapter}-{level} has no {cost}.");
                    break;
                }
                if (price == 0) break;
            }
        }
    }

    // The game reads the first part of the list cell; an empty cell is no list at all.
    static bool PositiveFirstPart(string? cell, bool whole)
    {
        var first = string.IsNullOrEmpty(cell) ? null : cell.Split('|')[0];
        return whole ? ContentTable.Int(first) is >= 1 : ContentTable.Float(first) is > 0;
    }

    static void CheckConstants(ContentTable table, List<string> problems)
    {
        if (table.Elements.Count <= LastConstantIndex)
        {
            problems.Add($"Game_Config.json: {table.Elements.Count} elements, the constants need elements up to index {LastConstantIndex}.");
            return;
        }
        for (var k = 2; k <= LastConstantIndex; k++)
        {
            if (table.Elements[k] is not JsonObject row || ContentTable.Float(row, "Value") == null)
                problems.Add($"Game_Config.json: element {k} has no number in \"Value\".");
            else if (IntegerConstants.Contains(k) && ContentTable.Int(row, "Value") == null)
                problems.Add($"Game_Config.json: element {k} needs a whole number in \"Value\".");
        }
    }

    static Dictionary<string, JsonObject> Keyed(ContentTable table, string keyColumn, List<string> problems)
    {
        var rows = new Dictionary<string, JsonObject>(StringComparer.Ordinal);
        foreach (var row in table.Rows)
        {
            var key = ContentTable.Cell(row, keyColumn);
            if (string.IsNullOrEmpty(key))
            {
                problems.Add($"{table.FileName}.json: a row has no {keyColumn}.");
                continue;
            }
            if (!rows.TryAdd(key, row)) problems.Add($"{table.FileName}.json: key {key} occurs twice.");
        }
        return rows;
    }
}

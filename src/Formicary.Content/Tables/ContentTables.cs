/*
 * Gathers parsed tables into one lookup by file name, complete for the names in Files once
 * constructed. FromSources supplies embedded resource text to FromTexts, which parses it and
 * passes the results to the constructor. That parsing is lazy, so it runs inside the constructor
 * and stops at the first bad file. Levels then splits the level ids for callers such as
 * TableValidator.
 */
using System.Reflection;
using System.Text.Json.Nodes;
using Formicary.Content.Build;

namespace Formicary.Content.Tables;

/// <summary>The game's six table files, as shipped in the bundle "jsonclass".</summary>
public sealed class ContentTables
{
    /// <summary>File name and the property that holds its rows.</summary>
    public static readonly (string File, string Property)[] Files =
    {
        ("AntConfig", "AntWorldConfig"),
        ("ChapterConfig", "ChapterBonus"),
        ("LevelConfig", "LevelConfig"),
        ("RoleTable", "RoleTable"),
        ("Language", "Language"),
        ("Game_Config", "Game_Config"),
    };

    readonly Dictionary<string, ContentTable> tables;

    public ContentTables(IEnumerable<ContentTable> tables)
    {
        // Two tables with the same file name make ToDictionary throw an ArgumentException, not a
        // ContentException.
        this.tables = tables.ToDictionary(t => t.FileName, StringComparer.Ordinal);
        // Settles completeness here, so the named properties and All can index without checking.
        foreach (var (file, _) in Files)
            if (!this.tables.ContainsKey(file)) throw new ContentException($"The table {file}.json is missing.");
    }

    public ContentTable this[string fileName] => tables[fileName];

    /// <summary>
    /// Follows the order of Files, not that of the tables passed in.
    /// </summary>
    public IEnumerable<ContentTable> All => Files.Select(f => tables[f.File]);

    public ContentTable AntConfig => tables["AntConfig"];

    public ContentTable ChapterConfig => tables["ChapterConfig"];

    public ContentTable LevelConfig => tables["LevelConfig"];

    public ContentTable RoleTable => tables["RoleTable"];

    public ContentTable Language => tables["Language"];

    public ContentTable GameConfig => tables["Game_Config"];

    /// <summary>The sources under content/tables, built into this assembly.</summary>
    public static ContentTables FromSources() => FromTexts(name =>
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("tables/" + name + ".json");
        // Null makes FromTexts throw a ContentException naming the table.
        if (stream == null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    });

    /// <summary>Tables from texts by file name (tests give their own).</summary>
    public static ContentTables FromTexts(Func<string, string?> textOf) =>
        new(Files.Select(f => ContentTable.Parse(f.File, f.Property, textOf(f.File) ?? throw new ContentException($"The table {f.File}.json is missing."))));

    /// <summary>The level ids in file order with their chapter and number.</summary>
    public IEnumerable<(string Id, int Chapter, int Number, JsonObject Row)> Levels()
    {
        foreach (var row in LevelConfig.Rows)
        {
            // A row without an id still comes out, with an empty id and zeros.
            var id = ContentTable.Cell(row, "LevelId") ?? "";
            var parts = id.Split('-');
            // Rebuilding the id rejects spellings int.TryParse tolerates: "01-2" parses to 1 and 2
            // but rebuilds as "1-2", so it yields chapter 0, which TableValidator reports as
            // malformed.
            if (parts.Length == 2 && int.TryParse(parts[0], out var c) && int.TryParse(parts[1], out var n) && c > 0 && n > 0 && id == $"{c}-{n}")
                yield return (id, c, n, row);
            else
                yield return (id, 0, 0, row);
        }
    }
}

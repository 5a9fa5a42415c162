using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Formicary.Content.Build;

namespace Formicary.Content.Tables;

/// <summary>
/// One table file as the game reads it: a JSON object whose property holds an array; the first two
/// elements describe the columns, every further element is a row.
/// </summary>
public sealed class ContentTable
{
    ContentTable(string fileName, string propertyName, string text, JsonArray array)
    {
        FileName = fileName;
        PropertyName = propertyName;
        Text = text;
        Elements = array;
        Rows = array.Skip(2).OfType<JsonObject>().ToList();
    }

    public string FileName { get; }

    public string PropertyName { get; }

    /// <summary>The file's text, shipped unchanged.</summary>
    public string Text { get; }

    /// <summary>Every element of the array, the two descriptive ones included.</summary>
    public JsonArray Elements { get; }

    public IReadOnlyList<JsonObject> Rows { get; }

    /// <summary>Parses a table file; a file that is not one throws with the file named.</summary>
    public static ContentTable Parse(string fileName, string propertyName, string text)
    {
        JsonNode? doc;
        try
        {
            doc = JsonNode.Parse(text);
        }
        catch (JsonException e)
        {
            throw new ContentException($"{fileName}.json is not valid JSON: {e.Message}");
        }
        if (doc is not JsonObject obj || obj[propertyName] is not JsonArray array)
            throw new ContentException($"{fileName}.json has no array \"{propertyName}\".");
        if (array.Count < 2) throw new ContentException($"{fileName}.json lacks its two column-description elements.");
        for (var i = 2; i < array.Count; i++)
            if (array[i] is not JsonObject) throw new ContentException($"{fileName}.json: element {i} is not a row object.");
        return new ContentTable(fileName, propertyName, text, array);
    }

    /// <summary>A cell as the game reads it: a string unchanged, a number by its text, absent as null.</summary>
    public static string? Cell(JsonObject row, string column)
    {
        var node = row[column];
        if (node == null) return null;
        return node.GetValueKind() == JsonValueKind.String ? node.GetValue<string>() : node.ToJsonString();
    }

    public static int? Int(JsonObject row, string column) => Int(Cell(row, column));

    public static ulong? ULong(JsonObject row, string column) =>
        ulong.TryParse(Cell(row, column), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : null;

    public static float? Float(JsonObject row, string column) => Float(Cell(row, column));

    /// <summary>A whole number as the game parses one, or none.</summary>
    public static int? Int(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : null;

    /// <summary>A finite number as the game parses one, or none.</summary>
    public static float? Float(string? text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : null;
}

using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Formicary.Engine.Hosting;
using Formicary.Engine.Resources;
using Formicary.Engine.Services;
using Formicary.Game.Core;

namespace Formicary.Game.Config;

/// <summary>
/// Reads table files from the bundle "jsonclass", keeps the registry of loaded tables so they can all
/// be reloaded, and parses cells.
/// </summary>
public sealed class JsonManager
{
    public const string ValueName = "Value";

    // Registration order is kept; registering a name again replaces the table in place.
    readonly OrderedDictionary<string, IJsonTable> allTableDic = new(StringComparer.Ordinal);

    internal JsonManager()
    {
    }

    public static JsonManager Instance => ServiceRegistry.Current.GetOrAdd(static () => new JsonManager());

    public IReadOnlyList<string> TableNames => allTableDic.Keys.ToArray();

    public JsonObject? ReadJson(string jsonName)
    {
        var asset = ABManager.Instance.LoadBundleAssets<TextAsset>(ConstPath.JsonABPath, jsonName);
        if (asset == null)
        {
            Log.Error("没有找到文件：" + jsonName);
            return null;
        }
        try
        {
            // A row with a column twice would throw when the row is read: the file is refused instead.
            return JsonNode.Parse(asset.Text, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false }) as JsonObject;
        }
        catch (JsonException e)
        {
            Log.Error($"{jsonName}: {e.Message}");
            return null;
        }
    }

    public void AddTable(string jsonName, IJsonTable jsonTable) => allTableDic[jsonName] = jsonTable;

    public void ReLoadAllJsonTable()
    {
        // Each ReLoad re-registers its table, so walk a copy.
        foreach (var table in allTableDic.Values.ToArray()) table.ReLoad();
    }

    public int Get_int(string? cellString) =>
        int.TryParse(cellString, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public string? Get_string(string? cellString) => cellString;

    /// <summary>A cell as text: a JSON string unchanged, a number by its own text, absent or null as none.</summary>
    public static string? Cell(JsonObject row, string column)
    {
        var node = row[column];
        if (node == null) return null;
        return node.GetValueKind() == JsonValueKind.String ? node.GetValue<string>() : node.ToJsonString();
    }

    /// <summary>
    /// The rows of a table file: the array under <paramref name="propertyName"/>, or, when the file has
    /// no properties at all, none. A file whose property is missing or not an array gives none too.
    /// </summary>
    public static JsonArray? TableArray(JsonObject? file, string propertyName)
    {
        if (file == null || file.Count == 0) return null;
        return file[propertyName] as JsonArray;
    }

    /// <summary>Drops the open bundles and every loaded table, so the next use reads the files again (tests, fuzzing).</summary>
    internal static void ForgetTables()
    {
        AssetBundle.UnloadAll();
        ABManager.Forget();
        AntWorldConfig.Forget();
        ChapterBonus.Forget();
        LevelConfig.Forget();
        RoleTable.Forget();
        Language.Forget();
        Game_Config.Forget();
    }
}

using System.Text.Json.Nodes;
using Formicary.Engine.Resources;
using Formicary.Game.Config;
using Formicary.Game.Core;
using Formicary.Game.Tests.Core;

namespace Formicary.Game.Tests.Config;

/// <summary>
/// A game fixture whose data folder holds a bundle "jsonclass" of the given table texts (and the
/// manifest "Android"); every table and the bundle manager start unloaded.
/// </summary>
public sealed class TableFiles : IDisposable
{
    public readonly GameFixture Game = new();

    public string BundleFolder => Game.BundleFolder;

    public IEnumerable<string> Errors => Game.Errors;

    /// <summary>Error lines that contain <paramref name="fragment"/> are what the test provokes.</summary>
    public TableFiles ExpectError(string fragment)
    {
        Game.ExpectError(fragment);
        return this;
    }

    /// <summary>A table file: the property holds the two descriptive elements, then the rows.</summary>
    public static string File(string property, params JsonObject[] rows)
    {
        var array = new JsonArray { new JsonObject { ["LevelId"] = "关卡" }, new JsonObject { ["LevelId"] = "string" } };
        foreach (var r in rows) array.Add(r);
        return new JsonObject { [property] = array }.ToJsonString();
    }

    public TableFiles Write(params (string Name, string Text)[] files)
    {
        Directory.CreateDirectory(BundleFolder);
        var json = new BundleWriter(ConstPath.JsonABPath);
        foreach (var (name, text) in files) json.AddText(name, text, ".json");
        System.IO.File.WriteAllBytes(Path.Combine(BundleFolder, json.Name), json.ToBytes());
        var manifest = new BundleWriter("Android");
        manifest.AddManifest(new AssetBundleManifest(new[] { new KeyValuePair<string, string[]>(json.Name, Array.Empty<string>()) }));
        System.IO.File.WriteAllBytes(Path.Combine(BundleFolder, manifest.Name), manifest.ToBytes());
        return this;
    }

    public static void Forget() => JsonManager.ForgetTables();

    public void Dispose() => Game.Dispose();
}

using System.Text.Json;
using System.Text.Json.Nodes;
using Formicary.Engine.Services;

namespace Formicary.Engine.Resources;

/// <summary>
/// Every bundle of a content set and the bundles each one needs directly. Stored as the JSON object
/// {"bundles": {"name": ["dependency", ...], ...}} in the manifest bundle.
/// </summary>
public sealed class AssetBundleManifest
{
    public const string AssetName = "AssetBundleManifest";

    readonly List<string> bundles = new();
    readonly Dictionary<string, string[]> direct = new();

    public AssetBundleManifest(IEnumerable<KeyValuePair<string, string[]>> bundlesWithDependencies)
    {
        foreach (var (name, deps) in bundlesWithDependencies)
        {
            if (direct.ContainsKey(name)) throw new ArgumentException($"Bundle {name} is listed twice.");
            bundles.Add(name);
            direct[name] = deps.ToArray();
        }
    }

    public string[] GetAllAssetBundles() => bundles.ToArray();

    public string[] GetDirectDependencies(string bundle) =>
        direct.TryGetValue(bundle, out var deps) ? deps.ToArray() : Array.Empty<string>();

    /// <summary>
    /// Every bundle that <paramref name="bundle"/> needs, directly or not, each once, a bundle always
    /// after the bundles it needs itself; ties keep the listed order.
    /// </summary>
    public string[] GetAllDependencies(string bundle)
    {
        var order = new List<string>();
        var seen = new HashSet<string> { bundle };
        Visit(bundle);
        return order.ToArray();

        void Visit(string name)
        {
            if (!direct.TryGetValue(name, out var deps)) return;
            foreach (var d in deps)
            {
                if (!seen.Add(d)) continue;
                Visit(d);
                order.Add(d);
            }
        }
    }

    public string ToJson()
    {
        var map = new JsonObject();
        foreach (var name in bundles)
        {
            var deps = new JsonArray();
            foreach (var d in direct[name]) deps.Add(d);
            map[name] = deps;
        }
        return new JsonObject { ["bundles"] = map }.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>Reads the JSON form; null with an error line when the text is not a manifest.</summary>
    public static AssetBundleManifest? FromJson(string text)
    {
        try
        {
            if (JsonNode.Parse(text)?["bundles"] is not JsonObject map) throw new FormatException("no \"bundles\" object");
            var list = new List<KeyValuePair<string, string[]>>();
            foreach (var (name, deps) in map)
            {
                if (deps is not JsonArray array) throw new FormatException($"the dependencies of {name} are not a list");
                list.Add(new(name, array.Select(d => d?.GetValue<string>() ?? throw new FormatException($"{name} lists an empty dependency")).ToArray()));
            }
            return new AssetBundleManifest(list);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            Log.Error("The bundle manifest cannot be read: " + e.Message);
            return null;
        }
    }
}

using System.Text.Json;
using System.Text.RegularExpressions;
using Formicary.Engine.Hosting;
using Formicary.Engine.Services;

namespace Formicary.Game.Ads;

/// <summary>
/// What the game needs to know about its host application: the package of its classes and the id
/// that its ad network gives each rewarded-video placement. Built-in defaults; the file
/// "host-settings.json" in the data folder may override any of them.
/// </summary>
public sealed partial class HostSettings
{
    public const string FileName = "host-settings.json";
    public const string DefaultHostPackage = "com.formicary.host";

    static readonly Dictionary<VIDEOTYPE, string> defaultPlacementIds = new()
    {
        [VIDEOTYPE.DOUBLEREWARD] = "945712301",
        [VIDEOTYPE.TRIPLEREWARD] = "945712302",
        [VIDEOTYPE.LIGHTNINGANT] = "945712303",
        [VIDEOTYPE.Mechanicsant] = "945712304",
        [VIDEOTYPE.GREENGIANTANT] = "945712305",
        [VIDEOTYPE.OFFLINE] = "945712306",
        [VIDEOTYPE.GOLDENANTS] = "945712307",
        [VIDEOTYPE.QUEENANT] = "945712308",
        [VIDEOTYPE.ANTSTARMAN] = "945712309",
        [VIDEOTYPE.FREESPEED] = "945712310",
        [VIDEOTYPE.FREENUMBER] = "945712311",
        [VIDEOTYPE.FREEPOWER] = "945712312",
        [VIDEOTYPE.DOUBLESPEED] = "945712313",
        [VIDEOTYPE.TEMPORARYREWARD] = "945712314",
        [VIDEOTYPE.BARRAGE] = "945712315",
    };

    readonly Dictionary<VIDEOTYPE, string> placementIds;

    HostSettings(string hostPackage, Dictionary<VIDEOTYPE, string> placementIds)
    {
        HostPackage = hostPackage;
        this.placementIds = placementIds;
    }

    public static HostSettings Defaults => new(DefaultHostPackage, new Dictionary<VIDEOTYPE, string>(defaultPlacementIds));

    /// <summary>The settings of the current host, read from its data folder on first use.</summary>
    public static HostSettings Current
    {
        get => ServiceRegistry.Current.GetOrAdd(static () => Load(Path.Combine(Application.PersistentDataPath, FileName)));
        set => ServiceRegistry.Current.Set(value);
    }

    /// <summary>Drops the settings of this run, so that the next use reads the file again (tests only).</summary>
    internal static void Forget() => ServiceRegistry.Current.Set<HostSettings>(null);

    /// <summary>The Java package of the host's classes, for example "com.formicary.host".</summary>
    public string HostPackage { get; }

    /// <summary>The placements that have an id; NONE and OPENTHESCREEN have none.</summary>
    public IReadOnlyDictionary<VIDEOTYPE, string> PlacementIds => placementIds;

    public string? PlacementId(VIDEOTYPE type) => placementIds.TryGetValue(type, out var id) ? id : null;

    /// <summary>The defaults with the overrides of the file, when it exists; a bad file leaves the defaults.</summary>
    public static HostSettings Load(string path)
    {
        if (!File.Exists(path)) return Defaults;
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"HostSettings: cannot read {path}: {e.Message}");
            return Defaults;
        }
    }

    /// <summary>
    /// Reads overrides of the form {"hostPackage": "a.b", "placements": {"DOUBLEREWARD": "123456789"}}.
    /// Each bad value is logged and skipped; placement ids that would clash keep all the defaults.
    /// </summary>
    public static HostSettings Parse(string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            Log.Error("HostSettings: not valid JSON, defaults kept: " + e.Message);
            return Defaults;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error("HostSettings: the settings are not an object, defaults kept");
                return Defaults;
            }
            var package = ReadPackage(doc.RootElement);
            var ids = ReadPlacements(doc.RootElement);
            return new HostSettings(package, ids);
        }
    }

    static string ReadPackage(JsonElement root)
    {
        if (!root.TryGetProperty("hostPackage", out var value)) return DefaultHostPackage;
        var text = value.ValueKind == JsonValueKind.String ? value.GetString()! : "";
        if (PackagePattern().IsMatch(text)) return text;
        Log.Error($"HostSettings: hostPackage {value.GetRawText()} is not a package name, kept {DefaultHostPackage}");
        return DefaultHostPackage;
    }

    static Dictionary<VIDEOTYPE, string> ReadPlacements(JsonElement root)
    {
        var ids = new Dictionary<VIDEOTYPE, string>(defaultPlacementIds);
        if (!root.TryGetProperty("placements", out var placements)) return ids;
        if (placements.ValueKind != JsonValueKind.Object)
        {
            Log.Error("HostSettings: placements is not an object, defaults kept");
            return ids;
        }
        // A file may hold any number of bad entries: each kind of fault is one line, naming a few.
        var unknown = new List<string>();
        var badIds = new List<string>();
        foreach (var p in placements.EnumerateObject())
        {
            if (!TryPlacement(p.Name, out var type))
            {
                unknown.Add(p.Name);
                continue;
            }
            var id = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : "";
            if (!PlacementIdPattern().IsMatch(id))
            {
                badIds.Add($"{p.Name} {p.Value.GetRawText()}");
                continue;
            }
            ids[type] = id;
        }
        if (unknown.Count > 0) Log.Error($"HostSettings: {unknown.Count} names are not placements with an id, skipped: {Sample(unknown)}");
        if (badIds.Count > 0) Log.Error($"HostSettings: {badIds.Count} ids are not nine digits, skipped: {Sample(badIds)}");
        if (ids.Values.Distinct().Count() == ids.Count) return ids;
        // Two placements with one id would mix up the ad network's accounting.
        Log.Error("HostSettings: two placements share an id, the default placement ids kept");
        return new Dictionary<VIDEOTYPE, string>(defaultPlacementIds);
    }

    const int SampleSize = 5;

    static string Sample(List<string> items) =>
        string.Join(", ", items.Take(SampleSize)) + (items.Count > SampleSize ? $" and {items.Count - SampleSize} more" : "");

    // By exact name only: the enum parser would also take numbers and comma lists.
    static bool TryPlacement(string name, out VIDEOTYPE type)
    {
        foreach (var t in defaultPlacementIds.Keys)
        {
            if (t.ToString() != name) continue;
            type = t;
            return true;
        }
        type = VIDEOTYPE.NONE;
        return false;
    }

    [GeneratedRegex(@"^[A-Za-z_][A-Za-z0-9_]*(\.[A-Za-z_][A-Za-z0-9_]*)*\z")]
    private static partial Regex PackagePattern();

    [GeneratedRegex(@"^[0-9]{9}\z")]
    private static partial Regex PlacementIdPattern();
}

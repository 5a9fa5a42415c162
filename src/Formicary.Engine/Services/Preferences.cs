using System.Text.Json;

namespace Formicary.Engine.Services;

/// <summary>Key-value text preferences, kept in "prefs.json" in the data folder and written atomically.</summary>
public static class Preferences
{
    const string FileName = "prefs.json";
    static Dictionary<string, string>? values;
    static string? loadedFrom;

    static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    static Dictionary<string, string> Values
    {
        get
        {
            if (values == null || loadedFrom != FilePath) Load();
            return values!;
        }
    }

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) ? v : defaultValue;

    public static int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && int.TryParse(v, out var i) ? i : defaultValue;

    public static void SetString(string key, string value)
    {
        Values[key] = value;
        Save();
    }

    public static void SetInt(string key, int value) => SetString(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static void DeleteKey(string key)
    {
        if (Values.Remove(key)) Save();
    }

    public static void Save()
    {
        try
        {
            AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(Values));
        }
        catch (IOException e)
        {
            Log.Error("Preferences not saved: " + e.Message);
        }
    }

    /// <summary>Forgets the values in memory so the next access reads the file again.</summary>
    public static void Reload() => values = null;

    static void Load()
    {
        loadedFrom = FilePath;
        values = new Dictionary<string, string>();
        if (!File.Exists(loadedFrom)) return;
        try
        {
            values = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(loadedFrom)) ?? new();
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            // A damaged file is kept aside rather than silently overwritten.
            Log.Error("Preferences unreadable, kept aside: " + e.Message);
            try { File.Move(loadedFrom, loadedFrom + ".bad-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss"), overwrite: true); }
            catch (IOException) { }
        }
    }
}

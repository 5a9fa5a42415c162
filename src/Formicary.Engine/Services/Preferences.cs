using Formicary.Engine.Hosting;

namespace Formicary.Engine.Services;

/// <summary>
/// Key-value text preferences of the host current on this thread, kept in "prefs.json" in its data
/// folder and written atomically.
/// </summary>
public static class Preferences
{
    static PreferenceStore Store => EngineContext.Current.Preferences;

    public static bool HasKey(string key) => Store.Values.ContainsKey(key);

    public static string GetString(string key, string defaultValue = "") =>
        Store.Values.TryGetValue(key, out var v) ? v : defaultValue;

    public static int GetInt(string key, int defaultValue = 0) =>
        Store.Values.TryGetValue(key, out var v) && int.TryParse(v, out var i) ? i : defaultValue;

    public static void SetString(string key, string value)
    {
        Store.Values[key] = value;
        Store.Save();
    }

    public static void SetInt(string key, int value) => SetString(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static void DeleteKey(string key)
    {
        if (Store.Values.Remove(key)) Store.Save();
    }

    public static void Save() => Store.Save();

    /// <summary>Forgets the values in memory so the next access reads the file again.</summary>
    public static void Reload() => Store.Reload();
}

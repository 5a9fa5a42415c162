using System.Text.Json;

namespace Formicary.Engine.Services;

/// <summary>One host's preferences, kept in "prefs.json" in its data folder; read through <see cref="Preferences"/>.</summary>
internal sealed class PreferenceStore
{
    const string FileName = "prefs.json";
    Dictionary<string, string>? values;
    string? loadedFrom;

    readonly AppState app;

    public PreferenceStore(AppState app) => this.app = app;

    string FilePath => Path.Combine(app.PersistentDataPath, FileName);

    public Dictionary<string, string> Values
    {
        get
        {
            if (values == null || loadedFrom != FilePath) Load();
            return values!;
        }
    }

    public void Save()
    {
        try
        {
            AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(Values));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Kept in memory for this run: a folder that refuses writes must not stop a click or a quit.
            Log.Error("Preferences not saved: " + e.Message);
        }
    }

    public void Reload() => values = null;

    void Load()
    {
        loadedFrom = FilePath;
        values = new Dictionary<string, string>();
        if (!File.Exists(loadedFrom)) return;
        try
        {
            values = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(loadedFrom)) ?? new();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // A damaged file is kept aside rather than silently overwritten.
            Log.Error("Preferences unreadable, kept aside: " + e.Message);
            try { File.Move(loadedFrom, loadedFrom + ".bad-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss"), overwrite: true); }
            catch (Exception moveFailed) when (moveFailed is IOException or UnauthorizedAccessException) { }
        }
    }
}

using System.Text;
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
            AtomicFile.WriteAllText(FilePath, Format(Values));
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
            values = Parse(File.ReadAllText(loadedFrom));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // A damaged file is kept aside rather than silently overwritten.
            Log.Error("Preferences unreadable, kept aside: " + e.Message);
            try { File.Move(loadedFrom, loadedFrom + ".bad-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss"), overwrite: true); }
            catch (Exception moveFailed) when (moveFailed is IOException or UnauthorizedAccessException) { }
        }
    }

    // Read and written with the plain reader and writer: the serializer's reflection costs the start-up
    // more than the whole file. The text is the serializer's: one object of strings, JSON escaping.
    internal static string Format(Dictionary<string, string> values)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in values) writer.WriteString(key, value);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The values of a file: an object of strings (or nulls), or a bare null for none; anything else is a <see cref="JsonException"/>.</summary>
    internal static Dictionary<string, string> Parse(string text)
    {
        var values = new Dictionary<string, string>();
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text));
        if (!reader.Read()) throw new JsonException("the file holds no JSON value");
        if (reader.TokenType == JsonTokenType.Null)
        {
            reader.Read();
            return values;
        }
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("the file holds no JSON object");
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = reader.GetString()!;
            reader.Read();
            if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.Null))
                throw new JsonException($"the value of \"{key}\" is not text");
            // A later copy of a key wins, as it did with the serializer.
            values[key] = reader.GetString()!;
        }
        // Anything after the object is refused by the reader itself.
        reader.Read();
        return values;
    }
}

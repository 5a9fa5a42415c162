using System.Text.Json.Nodes;
using Formicary.Engine.Hosting;
using Formicary.Engine.Services;

namespace Formicary.Game.Config;

/// <summary>
/// A table file read into typed rows by key, in file order; made and loaded on first use. The first
/// two array elements are not data; of two rows with one key the first wins.
/// </summary>
public abstract class KeyedJsonTable<TSelf, TKey, TRow> : IJsonTable
    where TSelf : KeyedJsonTable<TSelf, TKey, TRow>, new()
    where TKey : notnull
    where TRow : class
{
    protected readonly string jsonName;
    readonly string propertyName;
    readonly OrderedDictionary<TKey, TRow> rows = new();

    protected KeyedJsonTable(string jsonName, string propertyName)
    {
        this.jsonName = jsonName;
        this.propertyName = propertyName;
        Init();
    }

    /// <summary>A table read from a file already parsed, not from the bundle (none gives an empty table).</summary>
    protected KeyedJsonTable(string jsonName, string propertyName, JsonObject? file)
    {
        this.jsonName = jsonName;
        this.propertyName = propertyName;
        Fill(file);
    }

    /// <summary>The table of the current host, read from its file the first time it is asked for.</summary>
    public static TSelf Instance
    {
        get
        {
            var services = ServiceRegistry.Current;
            var instance = services.Get<TSelf>();
            if (instance != null) return instance;
            // Stored only once it has loaded.
            instance = new TSelf();
            services.Set(instance);
            return instance;
        }
    }

    public TRow? this[TKey key]
    {
        get
        {
            if (rows.TryGetValue(key, out var row)) return row;
            Log.Error("没有这个key：" + KeyText(key) + ";请检查表：" + jsonName);
            return null;
        }
    }

    /// <summary>Whether the table has a row for the key, without the missing-key error of the indexer.</summary>
    public bool HasKey(TKey key) => rows.ContainsKey(key);

    public void Init() => Fill(JsonManager.Instance.ReadJson(jsonName));

    void Fill(JsonObject? file)
    {
        var array = JsonManager.TableArray(file, propertyName);
        if (array == null) return;
        var counter = 0;
        foreach (var element in array)
        {
            if (counter < 2)
            {
                counter++;
                continue;
            }
            if (element is not JsonObject cells) continue;
            var key = KeyOf(cells);
            if (rows.ContainsKey(key))
            {
                Log.Error("重复的key：" + KeyText(key) + ";请检查表：" + jsonName);
                continue;
            }
            var row = MakeRow(cells);
            if (OutOfRange(row) is { } problem)
            {
                // A row that would break the game (a level passed without play, frozen ants) is left out.
                Log.Error(jsonName + ": row " + KeyText(key) + " refused: " + problem);
                continue;
            }
            rows.Add(key, row);
        }
        JsonManager.Instance.AddTable(jsonName, this);
    }

    public OrderedDictionary<TKey, TRow> GetAllRows() => rows;

    public void PreLoad()
    {
    }

    public void ReLoad() => ServiceRegistry.Current.Set(new TSelf());

    /// <summary>Forgets the table, so the next use reads the file again (tests).</summary>
    internal static void Forget() => ServiceRegistry.Current.Set<TSelf>(null);

    protected abstract TKey KeyOf(JsonObject cells);

    // Number keys are written in plain decimal whatever the machine's culture.
    static string KeyText(TKey key) => Convert.ToString(key, System.Globalization.CultureInfo.InvariantCulture) ?? "";

    protected abstract TRow MakeRow(JsonObject cells);

    /// <summary>What makes a row unusable, naming the column and its value; none for a sound row.</summary>
    protected virtual string? OutOfRange(TRow row) => null;

    protected static string TextKey(JsonObject cells, string column) => JsonManager.Cell(cells, column) ?? "";

    protected static int IntKey(JsonObject cells, string column) => JsonManager.Instance.Get_int(JsonManager.Cell(cells, column));
}

/*
 * Collects table rows in memory through chained calls, each returning the same instance, and turns
 * them into bundle files when WriteTo runs. Rows go out in the order of the calls, while constants
 * are kept by position. WriteTo adds the pictures, the extra bundles and a manifest naming them,
 * then drops what was loaded, so the next read sees the new files. A row added after WriteTo
 * reaches the disk only with another WriteTo.
 */
using System.Globalization;
using System.IO.Compression;
using System.Text.Json.Nodes;
using Formicary.Content.Sprites;
using Formicary.Content.Tables;
using Formicary.Engine.Resources;
using Formicary.Game.Core;
using Formicary.Game.Save;

namespace Formicary.Game.Tests.Progress;

/// <summary>
/// A small set of the game's tables, written as the bundle "jsonclass" (with the manifest "Android")
/// into a data folder, so the real table classes read them. Defaults: one level 1-1, property levels
/// 1 to 3 of chapter 1, the ordinary ant 101.
/// </summary>
public sealed class GameTables
{
    readonly List<JsonObject> levels = new();
    readonly List<JsonObject> worldRows = new();
    readonly List<JsonObject> roles = new();
    readonly List<JsonObject> chapters = new();
    readonly List<JsonObject> texts = new();
    readonly Dictionary<int, string> constants = new();
    readonly List<(string Bundle, Action<BundleWriter> Fill)> extraBundles = new();

    public GameTables Level(string id, ulong perPieceCoin = 10, int divide = 1, string? stage = null, ulong passRewards = 100)
    {
        // Rows are appended without a check for the id, so Level("1-1") on top of Default() writes
        // two rows "1-1". The amounts are written as strings, in the invariant culture.
        levels.Add(new JsonObject
        {
            ["LevelId"] = id,
            ["StagePrefab"] = stage ?? "Stage" + id,
            ["PerPieceCoin"] = perPieceCoin.ToString(CultureInfo.InvariantCulture),
            ["PassRewards"] = passRewards.ToString(CultureInfo.InvariantCulture),
            ["Divide"] = divide,
        });
        return this;
    }

    /// <summary>The world-property row "chapter-lv".</summary>
    public GameTables World(int chapter, int lv, float speed = 1f, int count = 1, int power = 1, float collectTime = 0.5f,
        ulong speedCost = 10, ulong countCost = 10, ulong powerCost = 10)
    {
        // The row's key comes from the game's own CombineLevelId, so it follows the game's format.
        // The invariant culture keeps 0.5 as "0.5" on a machine that writes decimal commas.
        worldRows.Add(new JsonObject
        {
            ["Lv"] = MapDataCtrl.CombineLevelId(chapter, lv),
            ["Speed"] = speed.ToString(CultureInfo.InvariantCulture),
            ["Count"] = count,
            ["Power"] = power,
            ["CollectTime"] = collectTime.ToString(CultureInfo.InvariantCulture),
            ["SpeedCost"] = speedCost.ToString(CultureInfo.InvariantCulture),
            ["CountCost"] = countCost.ToString(CultureInfo.InvariantCulture),
            ["PowerCost"] = powerCost.ToString(CultureInfo.InvariantCulture),
        });
        return this;
    }

    public GameTables Role(int id, float speedRate = 1f, float powerRate = 1f, float bonusRate = 1f, string? prefab = null, string? spParam = null)
    {
        var row = new JsonObject
        {
            ["RoleId"] = id,
            ["SpeedRate"] = speedRate.ToString(CultureInfo.InvariantCulture),
            ["PowerRate"] = powerRate.ToString(CultureInfo.InvariantCulture),
            ["BonusRate"] = bonusRate.ToString(CultureInfo.InvariantCulture),
            ["CollectSpeedRate"] = 1,
            ["PrefabName"] = prefab ?? "Ant" + id,
        };
        // Without a value the property is left out of the row, not written as null.
        if (spParam != null) row["SpParam"] = spParam;
        roles.Add(row);
        return this;
    }

    /// <summary>The chapter-bonus row of a chapter.</summary>
    public GameTables Chapter(int id, ulong bonusPerSecond = 10, float offlineCoefficient = 1f)
    {
        chapters.Add(new JsonObject
        {
            ["ChapterId"] = id,
            ["BonusPerSecond"] = bonusPerSecond.ToString(CultureInfo.InvariantCulture),
            ["OfflineEarningsCoefficient"] = offlineCoefficient.ToString(CultureInfo.InvariantCulture),
            ["BarrageColor"] = "255|255|255|255",
        });
        return this;
    }

    /// <summary>A row of the language table: the text in Chinese, and in English when given (else the same).</summary>
    public GameTables Text(string id, string text, string? english = null)
    {
        // The traditional text is a copy of the Chinese one, whatever the English is.
        texts.Add(new JsonObject { ["TextId"] = id, ["Chinese"] = text, ["English"] = english ?? text, ["ChineseTraditional"] = text });
        return this;
    }

    /// <summary>A game constant by its position in the constants file.</summary>
    public GameTables Constant(int index, float value)
    {
        // A later call for the same position replaces the value, so a test can override a constant
        // set before.
        constants[index] = value.ToString(CultureInfo.InvariantCulture);
        return this;
    }

    /// <summary>
    /// These are positions to pass to Constant, not values: Constant(DoubleRewardTime, 30) puts
    /// "30" at index 9.
    /// </summary>
    public const int WaitLastAntLeaveTime = 3;
    public const int BottomToInsideEdgeTime = 7;
    public const int InsideEdgeToOutsideEdgeTime = 8;
    public const int DoubleRewardTime = 9;
    public const int DoubleRewardSpace = 11;
    public const int DoubleSpeedTime = 12;
    public const int FreeUpgradeHintSpace = 14;
    public const int SceneParticularlyEarnings = 15;
    public const int SceneParticularlyEarningsOdds = 16;
    public const int SpecialAntTrialTime = 18;
    public const int SpecialTrialConditionTime = 19;
    public const int SpecialTrialConditionPoint = 20;

    /// <summary>Another bundle written beside the tables (stage and ant templates).</summary>
    public GameTables Bundle(string name, Action<BundleWriter> fill)
    {
        // The callback is only stored here; it runs at each WriteTo and sees the state of that
        // moment.
        extraBundles.Add((name, fill));
        return this;
    }

    /// <summary>
    /// Each call builds a new instance, so rows added by one test don't reach another. It holds no
    /// chapter row; a test that needs one adds it with Chapter.
    /// </summary>
    public static GameTables Default() => new GameTables()
        .Level("1-1")
        .World(1, 1).World(1, 2).World(1, 3)
        .Role(ConstNum.BaseRoleId);

    /// <summary>Writes the bundles into the data folder and makes every table read again.</summary>
    public void WriteTo(string dataDir)
    {
        var dir = Path.Combine(dataDir, "Resources", "AssetBundles");
        Directory.CreateDirectory(dir);
        var json = new BundleWriter(ConstPath.JsonABPath);
        json.AddText("LevelConfig", File("LevelConfig", levels), ".json");
        // The first name is the entry in the bundle, the second the JSON property that holds the
        // rows. They can differ, as here and for ChapterConfig with ChapterBonus.
        json.AddText("AntConfig", File("AntWorldConfig", worldRows), ".json");
        json.AddText("RoleTable", File("RoleTable", roles), ".json");
        json.AddText("ChapterConfig", File("ChapterBonus", chapters), ".json");
        json.AddText("Game_Config", ConstantsFile(), ".json");
        json.AddText("Language", File("Language", texts), ".json");
        // Written out in full because File alone means this class's own method.
        System.IO.File.WriteAllBytes(Path.Combine(dir, json.Name), json.ToBytes());

        System.IO.File.WriteAllBytes(Path.Combine(dir, SpritesBundle.Name), PicturesBundle());
        var names = new List<KeyValuePair<string, string[]>> { new(json.Name, Array.Empty<string>()), new(SpritesBundle.Name, Array.Empty<string>()) };
        foreach (var (bundle, fill) in extraBundles)
        {
            var writer = new BundleWriter(bundle);
            fill(writer);
            System.IO.File.WriteAllBytes(Path.Combine(dir, bundle), writer.ToBytes());
            // A bundle has to be added to this list as well as written, or the manifest won't name
            // it.
            names.Add(new(bundle, Array.Empty<string>()));
        }
        var manifest = new BundleWriter("Android");
        manifest.AddManifest(new AssetBundleManifest(names));
        System.IO.File.WriteAllBytes(Path.Combine(dir, manifest.Name), manifest.ToBytes());
        // Last, once the files are all in place: dropped earlier, a table could be loaded again
        // from the old ones.
        Forget();
    }

    // Drawn once for every test that writes tables: the pictures depend on nothing a test changes.
    static readonly Lazy<(string Name, byte[] Png)[]> shippedPictures = new(() =>
    {
        var writer = new BundleWriter(SpritesBundle.Name);
        SpritesBundle.Write(writer, ContentTables.FromSources());
        using var zip = new ZipArchive(new MemoryStream(writer.ToBytes()));
        // The bundle's bytes are read back as a zip archive. The closing ToArray runs the lazy
        // Select while the archive is still open; returned unevaluated, it would read a disposed
        // one.
        return zip.Entries.Select(e =>
        {
            using var png = new MemoryStream();
            using (var entry = e.Open()) entry.CopyTo(png);
            return (Path.GetFileNameWithoutExtension(e.FullName), png.ToArray());
        }).ToArray();
    });

    /// <summary>
    /// The game's own pictures, so an interface built on these tables finds every sprite it shows; a
    /// chapter the shipped tables lack gets the first chapter's card.
    /// </summary>
    byte[] PicturesBundle()
    {
        var writer = new BundleWriter(SpritesBundle.Name);
        var shipped = shippedPictures.Value;
        foreach (var (name, png) in shipped) writer.AddPng(name, png);
        var firstCard = shipped.First(p => p.Name == "Chapter1").Png;
        foreach (var row in chapters)
        {
            var name = "Chapter" + row["ChapterId"]!.GetValue<int>().ToString(CultureInfo.InvariantCulture);
            if (!shipped.Any(p => p.Name == name)) writer.AddPng(name, firstCard);
        }
        return writer.ToBytes();
    }

    /// <summary>Drops the loaded tables and bundles, so the next use reads the files.</summary>
    public static void Forget() => Config.TableFiles.Forget();

    static string File(string property, List<JsonObject> rows)
    {
        // Two rows without data come first, so the first real row is at index 2, and a table with
        // no rows still has two entries.
        var array = new JsonArray { new JsonObject { ["note"] = "types" }, new JsonObject { ["note"] = "names" } };
        // A JSON node can have only one parent, so adding the row itself would make a second
        // WriteTo throw.
        foreach (var r in rows) array.Add(r.DeepClone());
        return new JsonObject { [property] = array }.ToJsonString();
    }

    string ConstantsFile()
    {
        var array = new JsonArray();
        var last = constants.Count == 0 ? 1 : constants.Keys.Max();
        // Positions count from 0 with no leading rows, unlike the other tables. The array has at
        // least 23 entries, and gaps are filled with "0": with only 17 set, it still runs to 22;
        // with 30 set, it has 31 entries.
        for (var i = 0; i <= Math.Max(last, 22); i++)
            array.Add(new JsonObject { ["Value"] = constants.TryGetValue(i, out var v) ? v : "0" });
        return new JsonObject { ["Game_Config"] = array }.ToJsonString();
    }
}

using Formicary.Engine.Resources;
using Formicary.Engine.Services;
using Formicary.Game.Config;
using Formicary.Game.Core;
using Formicary.Game.Save;
using Proto;

namespace Formicary.Fuzz;

/// <summary>
/// Loads one text as every table file, through the real path: the bundle "jsonclass" in a data folder,
/// read by the table classes on first use.
/// </summary>
static class FuzzTables
{
    static readonly string[] Files = { "AntConfig", "ChapterConfig", "LevelConfig", "RoleTable", "Language", "Game_Config" };
    static string? folder;

    public static void Load(string text)
    {
        var bundles = Folder();
        var json = new BundleWriter(ConstPath.JsonABPath);
        foreach (var name in Files) json.AddText(name, text, ".json");
        File.WriteAllBytes(Path.Combine(bundles, json.Name), json.ToBytes());
        JsonManager.ForgetTables();

        foreach (var row in AntWorldConfig.Instance.GetAllRows().Values) _ = row.Speed;
        foreach (var row in ChapterBonus.Instance.GetAllRows().Values) _ = row.BarrageColor;
        foreach (var row in RoleTable.Instance.GetAllRows().Values) _ = row.SpParam;
        foreach (var row in Language.Instance.GetAllRows().Values) _ = row.Chinese;
        _ = RoleTable.Instance[ConstNum.BaseRoleId];
        _ = Game_Config.Instance.NoticeRequireTimeSpcace;
        // A save of odd values brought into the range of whatever the tables hold.
        var map = new MapSaveData { CurMapId = 7 };
        map.MapDataDic.Add(1, new WorldSaveData { Chapter = 1, SpeedLv = int.MaxValue, CountLv = -7, PowerLv = 3, LastPlayLevel = "1-x" });
        SaveRanges.BringIntoRange(map);
    }

    static string Folder()
    {
        if (folder != null) return folder;
        var data = Directory.CreateTempSubdirectory("formicary-fuzz-tables-").FullName;
        Application.PersistentDataPath = data;
        folder = Path.Combine(data, "Resources", "AssetBundles");
        Directory.CreateDirectory(folder);
        var manifest = new BundleWriter("Android");
        manifest.AddManifest(new AssetBundleManifest(new[] { new KeyValuePair<string, string[]>(ConstPath.JsonABPath, Array.Empty<string>()) }));
        File.WriteAllBytes(Path.Combine(folder, manifest.Name), manifest.ToBytes());
        return folder;
    }
}

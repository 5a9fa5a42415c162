/*
 * Writes starting inputs for the fuzz targets, laid out as root/target/name. Write builds the
 * whole content in memory once, takes bundles, tables and the version text from it and from the
 * table sources, and adds hand-made saves, cells, replies and sounds. FirstRows and Smallest keep
 * the borrowed material short, and every seed goes to disk through Put.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using Formicary.Content.Build;
using Formicary.Content.Tables;
using Formicary.Engine.Resources;
using Formicary.Game.Save;
using Google.Protobuf;
using Proto;

namespace Formicary.Fuzz;

/// <summary>First inputs for each target, taken from the game's own content and saves: small, and sound.</summary>
public static class Seeds
{
    public static void Write(string root)
    {
        // The build comes before the first Put, so a fault in the content sources throws before
        // any seed is written.
        var output = ContentBuilder.Build();
        // Single throws unless exactly one bundle has the name, so a renamed bundle stops the run
        // instead of losing a seed.
        byte[] Bundle(string name) => output.Bundles.Single(b => b.Name == name).Bytes;
        var sources = ContentTables.FromSources();

        var save = new UserSaveData
        {
            BaseData = new PlayerBaseData { PlayerLevel = 1, CoinCount = 122860, LastLeaveTimestamp = 63113904000, PendingPassReward = 90 },
            PlayerSet = new PlayerSetting { MusicSet = 1, MusicEffectSet = 1 },
            MapSaveData = new MapSaveData { CurMapId = 2 },
            ShopSaveData = new ShopSaveData(),
        };
        // The ids agree across the save: chapter 2 is also the map key and CurMapId, and "2-3" is
        // both the level's key and its LevelId.
        var world = new WorldSaveData { Chapter = 2, SpeedLv = 7, CountLv = 3, PowerLv = 2, LastPlayLevel = "2-3" };
        world.LevelDic.Add("2-3", new LevelSaveData { LevelId = "2-3", PieceDic = { { 4, 2 }, { 9, 1 } } });
        save.MapSaveData.MapDataDic.Add(2, world);
        save.ShopSaveData.ShopItemSaveDic.Add(102, new ShopItemSaveData { ShopItemId = 102, Progress = 2 });
        Put(root, "save", "current", SaveFile.ToBytes(save));
        // The same save as bare protobuf bytes, without going through SaveFile.
        Put(root, "save", "older", save.ToByteArray());

        // Besides plain lists these hold an empty last part, letters among numbers, padding, a
        // sign, a fraction and 2^64 - 1, which overflows a signed 64-bit integer.
        string[] cells = { "12|x|3", "5|", "a$1|b|c$x", "255|128|0", "255|0|0|255|9", " 42 ", "-1", "1.5|2|3", "18446744073709551615" };
        for (var i = 0; i < cells.Length; i++) Put(root, "cells", "cell" + i, Encoding.UTF8.GetBytes(cells[i]));

        Put(root, "tables", "LevelConfig", Encoding.UTF8.GetBytes(FirstRows(sources["LevelConfig"], 4)));
        Put(root, "tables", "AntConfig", Encoding.UTF8.GetBytes(FirstRows(sources["AntConfig"], 4)));
        Put(root, "tables", "Game_Config", Encoding.UTF8.GetBytes(sources["Game_Config"].Text));

        Put(root, "template", "smallest", Smallest(Bundle("role"), ".template"));
        Put(root, "bundle", "Android", Bundle(ContentOutput.ManifestBundleName));
        Put(root, "bundle", "jsonclass", Bundle("jsonclass"));
        Put(root, "picture", "smallest", Smallest(Bundle("sprites"), ".png"));
        Put(root, "downloaded-picture", "smallest", Smallest(Bundle("sprites"), ".png"));

        Put(root, "replies", "comments", Encoding.UTF8.GetBytes("""{"code":0,"msg":"ok","data":[{"id":7,"content":"加油！"},{"id":3,"content":"Go ants"}]}"""));
        Put(root, "replies", "sent", Encoding.UTF8.GetBytes("""{"code":0,"msg":"ok","data":8}"""));
        Put(root, "replies", "refused", Encoding.UTF8.GetBytes("""{"code":429,"msg":"too many requests, wait a moment","data":0}"""));
        Put(root, "replies", "notices", Encoding.UTF8.GetBytes("""{"code":0,"msg":"ok","data":[{"id":1,"title":"欢迎","content":"你好","smallImg":"http://127.0.0.1/s.png","bigImg":""}]}"""));

        var samples = new float[64];
        // A sine within ±0.5 that repeats about every 16 samples, so 64 samples hold some four
        // waves.
        for (var i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.4f) * 0.5f;
        Put(root, "wav", "mono", new AudioClip("seed", 1, 8000, samples).ToWav());
        Put(root, "wav", "stereo", new AudioClip("seed", 2, 22050, samples).ToWav());

        Put(root, "manifest", "Version", Encoding.UTF8.GetBytes(output.VersionText));
        // Made by hand because the builder's recipes declare no dependencies; here "stage" needs
        // "role", which is listed after it.
        Put(root, "manifest", "Android", Encoding.UTF8.GetBytes(new AssetBundleManifest(new[]
        {
            new KeyValuePair<string, string[]>("stage", new[] { "role" }),
            new KeyValuePair<string, string[]>("role", Array.Empty<string>()),
        }).ToJson()));
    }

    /// <summary>
    /// Creates the folder if needed and overwrites a file of the same name, so names must differ
    /// within a target; other files there stay.
    /// </summary>
    static void Put(string root, string target, string name, byte[] bytes)
    {
        var dir = Path.Combine(root, target);
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, name), bytes);
    }

    // A table file cut to its first rows: small seeds fuzz faster.
    static string FirstRows(ContentTable table, int rows)
    {
        var doc = JsonNode.Parse(table.Text)!.AsObject();
        // Two leading entries are kept besides the rows: with rows = 4, an array of 50 shrinks to
        // 6, and one of 5 stays whole.
        var array = doc[table.PropertyName]!.AsArray();
        while (array.Count > 2 + rows) array.RemoveAt(array.Count - 1);
        return doc.ToJsonString();
    }

    static byte[] Smallest(byte[] bundle, string extension)
    {
        using var zip = new ZipArchive(new MemoryStream(bundle), ZipArchiveMode.Read);
        // Compares uncompressed lengths; with no entry of that extension MinBy gives null and the
        // next line throws.
        var entry = zip.Entries.Where(e => e.FullName.EndsWith(extension, StringComparison.Ordinal)).MinBy(e => e.Length)!;
        using var stream = entry.Open();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}

using Formicary.Game.Config;
using Formicary.Game.Save;
using Formicary.Game.Scenes;
using Proto;

namespace Formicary.Game.Tests.World;

/// <summary>
/// The shipped special ants against the shop's prices: each one earns as much as several ordinary
/// ants, and an ant that costs more videos earns more, the star-man most.
/// </summary>
public sealed class SpecialAntWorthTests
{
    static void Install(string dataDir) =>
        ShippedContent.Output.Install(Path.Combine(dataDir, "Resources", "AssetBundles"), Path.Combine(dataDir, "BuiltinResources"));

    /// <summary>Coins of 90 s on the chapter's last level, at Speed and Power level <paramref name="lv"/>, with one ant of <paramref name="special"/> owned (0: none).</summary>
    static (ulong Coins, int Ordinary) Earn(int chapter, int lv, int special)
    {
        using var f = new WorldFixture(0.1f);
        f.Start(Install, save =>
        {
            var world = new WorldSaveData { Chapter = chapter, SpeedLv = lv, CountLv = 1, PowerLv = lv, LastPlayLevel = chapter + "-7" };
            save.MapSaveData = new MapSaveData { CurMapId = chapter };
            save.MapSaveData.MapDataDic.Add(chapter, world);
            if (special != 0) save.ExtraRoleSaveData = new RoleSaveData { RoleDic = { [special] = 1 } };
        });
        var ordinary = AntWorldConfig.Instance[MapDataCtrl.CombineLevelId(chapter, 1)]!.Count;
        f.Run(90f);
        Assert.Empty(f.Cleared);
        return (f.Coins, ordinary);
    }

    [Theory]
    [InlineData(1, 10)]
    [InlineData(3, 12)]
    public void an_ant_that_costs_more_videos_earns_more_and_each_earns_as_much_as_several_ordinary_ants(int chapter, int lv)
    {
        var (baseline, ordinary) = Earn(chapter, lv, 0);
        var perOrdinary = baseline / (double)ordinary;
        var worth = ShopLayout.Entries.Select(e => (e.AntId, Ants: (Earn(chapter, lv, e.AntId).Coins - baseline) / perOrdinary)).ToList();

        var line = string.Join(", ", worth.Select(w => $"{w.AntId}: {w.Ants:0.0}"));
        Assert.All(worth, w => Assert.True(w.Ants >= 2.5, line));
        for (var i = 1; i < worth.Count; i++) Assert.True(worth[i].Ants > worth[i - 1].Ants, line);
        Assert.Equal(107, worth[^1].AntId);
    }
}

using Formicary.Engine.Timing;
using Formicary.Game.Core;
using Formicary.Game.Save;
using Formicary.Game.Tests.Progress;
using Formicary.Game.Tests.UI;

namespace Formicary.Game.Tests.Save;

/// <summary>The moments a player would miss after a crash are saved within a second, in one write a second at most.</summary>
public sealed class SaveMomentsTests
{
    readonly List<double> writes = new();

    /// <summary>The interface on the tables, with the moments its saves land on disk written down.</summary>
    HudFixture Start(int leaveSeconds = 0)
    {
        var f = new HudFixture(Tables(), leaveSeconds: leaveSeconds);
        SaveFile.Step = step =>
        {
            if (step == "save.after-rename") writes.Add(Time.RealtimeSinceStartupAsDouble);
        };
        return f;
    }

    static GameTables Tables() => GameTables.Default().Level("1-2").Chapter(1);

    static Proto.UserSaveData Saved(HudFixture f)
    {
        Assert.True(SaveFile.TryParse(File.ReadAllBytes(f.Game.SavePath), out var save, out _));
        return save;
    }

    [Fact]
    public void a_pass_an_upgrade_and_the_reward_are_each_on_disk_within_a_second_one_write_a_second_at_most()
    {
        using var f = Start();

        f.Map.OnPassLevel();
        f.Map.UpgradeWorldProperty(WorldProperty.Speed, 1);
        f.Seconds(0.5f);
        Assert.Single(writes);
        Assert.Equal(("1-2", 2, 100UL), (Saved(f).MapSaveData.MapDataDic[1].LastPlayLevel, Saved(f).MapSaveData.MapDataDic[1].SpeedLv, Saved(f).BaseData.PendingPassReward));

        f.Click(f.Ui.PassLevelHint!.CloseButton!);
        f.Seconds(1.5f);

        Assert.Equal(2, writes.Count);
        Assert.InRange(writes[1] - writes[0], 1.0, 1.3);
        Assert.Equal((100UL, 0UL), (Saved(f).BaseData.CoinCount, Saved(f).BaseData.PendingPassReward));
        // The 300 s save is still there, and only it, while nothing happens.
        f.Seconds(200f);
        Assert.Equal(2, writes.Count);
    }

    [Fact]
    public void an_offline_payout_is_saved_at_once_so_a_crash_cannot_offer_it_again()
    {
        using var f = Start(leaveSeconds: 3600);
        var hint = f.Ui.OfflineBonusHint!;
        Assert.True(hint.SceneObject.ActiveSelf);

        f.Click(hint.CloseButton!);
        f.Seconds(0.5f);

        var saved = Saved(f);
        Assert.Equal(3600UL, saved.BaseData.CoinCount);
        Assert.Equal(GameTime.GetUtcTimestamp(), saved.BaseData.LastLeaveTimestamp);
    }
}

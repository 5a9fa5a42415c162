/*
 * Checks the try-out offer for special ants: when it falls due, which ant it names, what its video
 * grants and how a trial ends. An offer opens at a stage load, so the tests let time pass, call
 * StartLevel and then read the hint; TakeTrial accepts it by asking for the video and closing it.
 * The outcome shows in several places that must agree: the role control's temporary ants, the
 * HUD's icons and ant count, and the shop progress in the shared PlayerData.
 */
using System.Numerics;
using Formicary.Engine.Hosting.Bridge;
using Formicary.Game.Ads;
using Formicary.Game.Tests.Progress;
using Formicary.Game.UI;
using Proto;

namespace Formicary.Game.Tests.UI;

public class TryOutTests
{
    // An offer is due 2 s after the last one, with no level to clear in between unless a test asks.
    static GameTables Tables(int passes = 0, int trialSeconds = 60) => SpecialAntGame.Tables()
        .Constant(GameTables.SpecialTrialConditionTime, 2f)
        .Constant(GameTables.SpecialTrialConditionPoint, passes)
        .Constant(GameTables.SpecialAntTrialTime, trialSeconds);

    /// <summary>A save that owns every special ant but <paramref name="open"/>, each with a shop progress of <paramref name="progress"/>.</summary>
    static Action<UserSaveData> OwningAllBut(int progress, params int[] open) => save =>
    {
        // Both records are replaced, so the ownership comes from the loop below alone.
        save.ShopSaveData = new ShopSaveData();
        save.ExtraRoleSaveData = new RoleSaveData();
        foreach (var (id, ads) in Scenes.ShopLayout.Entries)
        {
            var owned = !open.Contains(id);
            // With open 104 and progress 3, ant 104 gets progress 3 and is not owned, while each
            // other entry gets its full number of videos and counts as owned.
            save.ShopSaveData.ShopItemSaveDic[id] = new ShopItemSaveData { ShopItemId = id, Progress = owned ? ads : progress, HadGotten = owned };
            // Ownership is kept in two places; the shop record alone would not list the ant among
            // the player's roles.
            if (owned) save.ExtraRoleSaveData.RoleDic[id] = 1;
        }
    };

    /// <summary>
    /// Builds the world as well, which the tests need to load stages and to look at the ants
    /// themselves.
    /// </summary>
    static HudFixture Game(GameTables tables, Action<UserSaveData>? save = null) => new(tables, world: true, save: save);

    /// <summary>
    /// Needs an offer that is open. The trial is granted when the video closes, not when it is
    /// asked for.
    /// </summary>
    static void TakeTrial(HudFixture f)
    {
        var hint = f.Ui.TryOutHint!;
        f.Click(hint.AdsButton!);
        f.CloseVideo();
    }

    /// <summary>
    /// Reads the label the player sees. Parsing works because the counts here are small and carry
    /// no unit letter.
    /// </summary>
    int CountShown(HudFixture f) => int.Parse(f.Hud.CountText!.Text);

    [Fact]
    public void an_offer_waits_for_its_time_and_its_cleared_levels_and_opens_as_the_next_stage_loads()
    {
        using var f = Game(Tables(passes: 1));
        var hint = f.Ui.TryOutHint!;
        // The hint has two levels of visibility: its scene object stays active while offers are
        // still possible, and Content is active only while one is open.
        Assert.True(hint.SceneObject.ActiveSelf);
        Assert.False(hint.Content!.ActiveSelf);
        // The 2 s are over after this, but no level has been cleared, so the stage load that
        // follows must not open the offer.
        f.Seconds(3f);
        f.StartLevel("1-2");
        Assert.False(hint.Content.ActiveSelf);

        // The world passes a level; the UI manager counts it for the offer.
        f.Map.OnPassLevel();
        Assert.Equal(1, hint.curPassNum);
        // Closing the pass popup leads on to the next stage, and the offer opens as that loads.
        f.Click(f.Ui.PassLevelHint!.CloseButton!);
        f.Seconds(1f);

        Assert.True(hint.Content.ActiveSelf);
        Assert.Contains(hint.curAntId, SpecialAntGame.SpecialIds);
        Assert.Equal("名" + hint.curAntId, hint.AntName!.Text);
        Assert.Equal("效" + hint.curAntId, hint.AntEffect!.Text);

        f.Click(hint.CloseBtn!);
        Assert.False(hint.Content.ActiveSelf);
        Assert.Equal(0, f.VideosAsked);
        Assert.Equal(new[] { "SpecialAntTryWindow Open", "SpecialAntTryWindow Close" }, f.Events.Where(e => e.StartsWith("SpecialAntTryWindow")));
        // The next offer counts from this one: its time, and a level cleared since.
        f.Seconds(3f);
        // The time is up again, but the level cleared before the last offer no longer counts.
        Assert.False(hint.canShow);
        f.Map.OnPassLevel();
        f.Seconds(0.25f);
        Assert.True(hint.canShow);
    }

    [Theory]
    [InlineData(600, "获取后持续生效10分钟")]
    [InlineData(90, "获取后持续生效1分钟")]
    [InlineData(180, "获取后持续生效3分钟")]
    public void the_trial_length_reads_in_whole_minutes(int seconds, string text)
    {
        using var f = new HudFixture(Tables(trialSeconds: seconds));
        var hint = f.Ui.TryOutHint!;
        f.Seconds(2.5f);
        // Show is called directly here, without a stage load; it still needs the 2 s wait to be
        // over.
        Assert.True(hint.Show());
        // Part minutes are dropped, not rounded: 90 s is one and a half minutes and reads as 1.
        Assert.Equal(text, hint.EffectTimeText!.Text);
    }

    [Fact]
    public void a_try_out_video_that_completes_the_shop_progress_owns_the_ant_and_shows_no_icon()
    {
        // Ant 104 is one video short: 3 + 1 = 4 completes its progress, so the video makes it
        // owned instead of starting a trial.
        using var f = Game(Tables(), OwningAllBut(progress: 3, open: 104));
        var hint = f.Ui.TryOutHint!;
        var before = CountShown(f);
        f.Seconds(2.5f);
        f.StartLevel("1-2");
        Assert.Equal(104, hint.curAntId);

        TakeTrial(f);

        Assert.False(hint.Content!.ActiveSelf);
        Assert.Equal(4, PlayerData().ShopDataCtrl.GetShopItemProgress(104));
        Assert.Equal(1, PlayerData().userData.ExtraRoleSaveData.RoleDic[104]);
        Assert.Single(f.Ants, a => a.RoleData.Id == 104);
        Assert.Empty(f.World!.RoleControl.TempRoleDic);
        Assert.Empty(f.Hud.TryOutIconManager!.ShownIcons);
        // Exactly one more: the ant must not be counted both as owned and as on trial.
        Assert.Equal(before + 1, CountShown(f));
        // With nothing left to offer, the try-out puts itself away at the next stage load.
        f.Seconds(2.5f);
        f.StartLevel("1-3");
        Assert.False(hint.SceneObject.ActiveSelf);
    }

    [Fact]
    public void two_trials_stack_and_the_newer_moves_up_when_the_older_ends()
    {
        using var f = Game(Tables(trialSeconds: 60));
        var hint = f.Ui.TryOutHint!;
        var icons = f.Hud.TryOutIconManager!;
        var ordinary = CountShown(f);
        f.Seconds(2.5f);
        f.StartLevel("1-2");
        var first = hint.curAntId;
        TakeTrial(f);
        // The gap sets the two ends apart: the first trial runs out about 10 s before the second.
        f.Seconds(10f);
        f.StartLevel("1-3");
        var second = hint.curAntId;
        Assert.NotEqual(first, second);
        TakeTrial(f);

        Assert.Equal(new[] { first, second }, icons.ShownIcons.Select(i => i.curId));
        var top = new Vector2(icons.IconPosX, icons.IconStartY);
        Assert.Equal(top, Pos(icons.ShownIcons[0]));
        // Places run downwards, so the second icon sits one IconSpaceY below the top.
        Assert.Equal(top - new Vector2(0f, icons.IconSpaceY), Pos(icons.ShownIcons[1]));
        Assert.Equal(ordinary + 2, CountShown(f));
        Assert.Equal(1, f.World!.RoleControl.TempRoleDic[first]);
        // Each trial also counted one video in the shop.
        Assert.Equal(1, PlayerData().ShopDataCtrl.GetShopItemProgress(first));
        f.Click(f.Hud.ShopBtn!);
        var entry = f.Ui.ShopPanel!.GetItem(second)!;
        Assert.Equal("1/" + entry.AdsNum, entry.Progress!.Text);
        f.Ui.ShopPanel.Close();
        // A little over 10 of the 60 seconds are gone. Only the tens digit is compared, so the
        // exact frame does not matter.
        Assert.StartsWith("00:4", icons.ShownIcons[0].CountDown!.Text);

        // Together with the 10 s before and the time spent in between, this takes the first trial
        // past 60 s, while the second has some 10 s left.
        f.Seconds(49f);
        var left = Assert.Single(icons.ShownIcons);
        Assert.Equal(second, left.curId);
        Assert.Equal(top, Pos(left));
        // The end of a trial comes in two steps: the state turns false and the shown count drops
        // at once, but the entry in TempRoleDic stays until the ant is home.
        Assert.False(f.World.RoleControl.TempRoleStateDic[first]);
        Assert.Equal(ordinary + 1, CountShown(f));
        // The tried ant leaves when it next comes home.
        f.Seconds(120f);
        Assert.False(f.World.RoleControl.TempRoleDic.ContainsKey(first));
        Assert.DoesNotContain(f.Ants, a => a.RoleData.Id == first);
    }

    static Vector2 Pos(TryOutAntItemView icon) => icon.SceneObject.RectTransform!.AnchoredPosition;

    [Fact]
    public void an_offer_never_names_an_ant_on_trial_and_waits_while_every_unowned_ant_is_on_trial()
    {
        using var f = Game(Tables(trialSeconds: 20), OwningAllBut(progress: 0, open: 105));
        var hint = f.Ui.TryOutHint!;
        f.Seconds(2.5f);
        f.StartLevel("1-2");
        Assert.Equal(105, hint.curAntId);
        TakeTrial(f);

        f.Seconds(3f);
        // An offer is due, since 3 s exceeds the 2 s wait, but the only unowned ant is still on
        // its 20 s trial.
        f.StartLevel("1-3");
        Assert.False(hint.Content!.ActiveSelf);
        // Still active, unlike when every ant is owned: the hint is waiting, not put away.
        Assert.True(hint.SceneObject.ActiveSelf);
        // Tried again at every stage load until the trial is over and its ant gone.
        f.Seconds(60f);
        Assert.False(f.World!.RoleControl.TempRoleDic.ContainsKey(105));
        f.StartLevel("1-1");
        Assert.True(hint.Content.ActiveSelf);
        Assert.Equal(105, hint.curAntId);
    }

    [Fact]
    public void with_every_special_ant_owned_the_try_out_puts_itself_away_and_never_opens()
    {
        using var f = Game(Tables(), OwningAllBut(progress: 0));
        var hint = f.Ui.TryOutHint!;
        Assert.False(hint.SceneObject.ActiveSelf);
        f.Seconds(5f);
        Assert.False(hint.Show());
        f.StartLevel("1-2");
        Assert.False(hint.SceneObject.ActiveSelf);
    }

    [Fact]
    public void a_try_out_video_that_closes_after_the_player_left_for_another_level_still_grants_its_trial_once()
    {
        // Two ants are left open so that another can be offered while the first one's video is
        // still running.
        using var f = Game(Tables(), OwningAllBut(progress: 0, open: new[] { 102, 106 }));
        var hint = f.Ui.TryOutHint!;
        f.Seconds(2.5f);
        f.StartLevel("1-2");
        // Kept here because curAntId changes with the next offer.
        var offered = hint.curAntId;
        f.Click(hint.AdsButton!);
        f.Seconds(3f);
        // The player goes elsewhere while the video plays; there the other ant is offered.
        f.StartLevel("1-3");
        Assert.True(hint.Content!.ActiveSelf);
        Assert.NotEqual(offered, hint.curAntId);

        f.CloseVideo();
        // A second close message for the same video; the trial must not be granted again, so the
        // count below stays 1.
        HostBridge.Send(SDKInsert.ObjectName, "OnVideoClose", "");
        f.Seconds(0.25f);

        Assert.Equal(1, f.World!.RoleControl.TempRoleDic[offered]);
        Assert.Single(f.Ants, a => a.RoleData.Id == offered);
        // The new offer stays open for the player to answer.
        Assert.True(hint.Content.ActiveSelf);
        Assert.Equal(offered, Assert.Single(f.Hud.TryOutIconManager!.ShownIcons).curId);
        Assert.Equal(1, PlayerData().ShopDataCtrl.GetShopItemProgress(offered));
        // The credit belongs to the ant whose video was asked for, not to the one on offer when
        // the video closes.
        Assert.Equal(0, PlayerData().ShopDataCtrl.GetShopItemProgress(hint.curAntId));
    }

    /// <summary>
    /// Inside this class the method's name hides the type's, so the type is written with its
    /// namespace.
    /// </summary>
    static Formicary.Game.Save.PlayerData PlayerData() => Formicary.Game.Save.PlayerData.Instance;
}

/*
 * Plays long stretches of the game through a ScriptedPlayer and checks the labels, panels and
 * sounding state after the steps. Every test builds its own player, which loads the scene and
 * leaves it ready for clicks. Results are read partly from the player's Hud and Ui and partly from
 * static instances such as PlayerData and WorldCtrl, which the running game fills, so two players
 * must not be in use at once. Waits are counted in simulated seconds, run through Seconds,
 * PlayUntilCleared and BuyAll, and an offer's reward arrives only after CloseVideo reports its
 * video closed.
 */
using System.Diagnostics;
using Formicary.Game.Config;
using Formicary.Game.Core;
using Formicary.Game.Save;
using Formicary.Game.UI;
using Formicary.Game.World;

namespace Formicary.Game.Tests.UI;

/// <summary>
/// The game scene with the real content, played only through pointer clicks on the interface, from a
/// first start to the first level of chapter 2. Coins are granted once, as a tester would, so that
/// upgrades bought by clicks get through chapter 1 quickly.
/// </summary>
public class ScriptedPlayTests
{
    /// <summary>
    /// Passed to the fixture as its frame time; at 0.1 s a simulated second takes about ten frames.
    /// </summary>
    const float FrameTime = 0.1f;

    [Fact]
    public void a_player_clears_chapter_one_by_clicks_and_enters_chapter_two_through_the_world_map()
    {
        using var p = new ScriptedPlayer(FrameTime);
        // Measures real time for the line printed at the end; no assertion depends on it.
        var watch = Stopwatch.StartNew();
        Assert.Equal("1-1", p.OnStage);
        Assert.False(p.Ui.OfflineBonusHint!.SceneObject.ActiveSelf);
        // Read before anything is bought, as the baseline for the check after the purchases.
        var antsAtStart = int.Parse(p.Hud.CountText!.Text);

        // The ants earn coins on their own, and the counter follows.
        p.Seconds(20f);
        Assert.True(p.Coins > 0UL);
        // The expected text goes through the same formatter as the label, so the check holds for
        // shortened big numbers too. No frame runs between the two reads.
        Assert.Equal(UIUtility.ChangeBigNum(p.Coins), p.Hud.MoneyText!.Text);

        PlayerData.Instance.AddMoney(50_000_000UL);
        Assert.True(p.BuyAll(p.Hud.CountButton!) > 0);
        p.BuyAll(p.Hud.SpeedButton!);
        p.BuyAll(p.Hud.PowerButton!);
        Assert.True(int.Parse(p.Hud.CountText.Text) > antsAtStart);
        // Proves that buying stopped at the top level, not because the coins or BuyAll's 60 rounds
        // ran out.
        Assert.Equal("MaxLV", p.Hud.CountButton!.CostTxt!.Text);

        p.PlayUntilCleared();
        var hint = p.Ui.PassLevelHint!;
        // The stage is still 1-1 while the popup is open: the next level waits for the reward to
        // be taken.
        Assert.Equal("1-1", p.OnStage);
        Assert.False(p.Ui.WorldMapPanel!.SceneObject.ActiveSelf);
        var reward = LevelConfig.Instance["1-1"]!.PassRewards;
        Assert.Equal(UIUtility.ChangeBigNum(reward), hint.BaseBum!.Text);
        // Taken with the popup open and before the click, so the difference covers the reward. The
        // check allows more than that, since ants may earn coins while the click is handled.
        var before = p.Coins;
        p.Click(hint.CloseButton!);
        Assert.True(p.Coins >= before + reward);
        p.Seconds(1f);
        Assert.Equal("1-2", p.OnStage);
        Assert.Equal("1-2", p.Hud.LevelText!.Text);

        var levels = PlayerData.Instance.MapDataCtrl.GetChapterLevels(1)!.Count;
        // The counter is the level being played, and each pass ends on the one after it. With 5
        // levels it runs for 2, 3 and 4 and stops on 1-5, which is left for the steps below
        // because a chapter's last level behaves differently.
        for (var level = 2; level < levels; level++)
        {
            p.PlayUntilCleared();
            Assert.False(p.Ui.WorldMapPanel.SceneObject.ActiveSelf);
            p.Click(hint.CloseButton!);
            p.Seconds(1f);
            Assert.Equal("1-" + (level + 1), p.OnStage);
        }

        // The last level of chapter 1 opens the map under the reward; taking the reward starts nothing.
        p.PlayUntilCleared();
        Assert.True(p.Ui.WorldMapPanel.SceneObject.ActiveSelf);
        p.Click(hint.CloseButton!);
        Assert.True(p.Ui.WorldMapPanel.SceneObject.ActiveSelf);
        // A full bar shows that the cleared level is still the current one; starting 2-1 further
        // down puts it back to 0.
        Assert.Equal(1f, p.Hud.Progress!.FillAmount);

        // Single also fails when the map has no node, or more than one, for chapter 2.
        var chapterTwo = p.Ui.WorldMapPanel.mapNodeViews.Single(n => n.CurChapter == 2);
        Assert.True(chapterTwo.Button!.Interactable);
        p.Click(chapterTwo.Button);
        p.Seconds(1f);

        Assert.False(p.Ui.WorldMapPanel.SceneObject.ActiveSelf);
        Assert.Equal("2-1", p.OnStage);
        Assert.Equal("2-1", p.Hud.LevelText.Text);
        Assert.True(p.Hud.SliderGo!.ActiveSelf);
        Assert.Equal(0f, p.Hud.Progress.FillAmount);
        Assert.Equal("sprites:Chapter2", p.Hud.WorldIcon!.Sprite?.Name);
        // The ant count was bought to its maximum in chapter 1, so level 1 here shows that
        // upgrades start over with the chapter.
        Assert.Equal("LV.1", p.Hud.CountButton.LvTxt!.Text);
        // The end of a chapter is no fault: no error line on the way.
        Assert.Empty(p.Game.Errors);
        Console.WriteLine($"scripted chapter 1 played in {watch.Elapsed.TotalSeconds:0.0} s of real time");
    }

    [Fact]
    public void a_double_reward_period_runs_on_across_a_level_start_with_its_button_kept_hidden()
    {
        using var p = new ScriptedPlayer(FrameTime);
        var button = p.Hud.DoubleRewardButton!;
        Assert.True(button.SceneObject.ActiveSelf);

        // The click only asks for the video; the period starts when CloseVideo reports it closed
        // and runs a frame.
        p.Click(button);
        p.CloseVideo();
        Assert.False(button.SceneObject.ActiveSelf);
        var full = Game_Config.Instance.DoubleRewardTime;
        // Hardly any time has passed since the video closed, so less than one second may be
        // missing from the full period.
        Assert.True(WorldCtrl.Instance.doubleRewardCurTime > full - 1f);

        PlayerData.Instance.AddMoney(50_000_000UL);
        p.BuyAll(p.Hud.CountButton!);
        p.BuyAll(p.Hud.PowerButton!);
        p.BuyAll(p.Hud.SpeedButton!);
        // Level 1-1 has to be cleared before the period runs out, which is why the upgrades are
        // bought first; otherwise the lower bound on the remaining time fails.
        p.PlayUntilCleared();
        p.Click(p.Ui.PassLevelHint!.CloseButton!);
        p.Seconds(1f);

        Assert.Equal("1-2", p.OnStage);
        var left = WorldCtrl.Instance.doubleRewardCurTime;
        // The upper bound shows that the countdown went on and was not refilled by the level
        // start, the lower one that it is still running.
        Assert.InRange(left, 0.1f, full - 1f);
        Assert.False(button.SceneObject.ActiveSelf);
        Assert.Equal(2, WorldCtrl.Instance.CurStageCtrl!.CurRewardRate);
    }

    [Fact]
    public void a_player_speeds_up_takes_a_crossing_reward_tries_a_special_ant_and_earns_one_that_stays_after_a_restart()
    {
        // Declared outside the block because the second player needs them after the first is
        // disposed.
        byte[] saved;
        int earned;
        // The block disposes the first player before the second starts, as both work through the
        // same static instances. The seed makes the game's draws repeat from run to run.
        using (var p = new ScriptedPlayer(FrameTime, seed: 2))
        {
            var hud = p.Hud;

            // Double speed, bought by a video: every ant walks twice as fast.
            p.Click(hud.DoubleSpeedButton!.SpeedButton!);
            p.CloseVideo();
            Assert.Equal(2f, WorldCtrl.Instance.CurSpeedRate);
            var world = PlayerData.Instance.MapDataCtrl.CurWorldSaveData;
            var speed = AntWorldConfig.Instance[MapDataCtrl.CombineLevelId(world.Chapter, world.SpeedLv)]!.Speed;
            // Each ant's speed is the table speed for the current chapter and speed level, times
            // its own rate, times 2 for the video. A table speed of 1.5 and a rate of 1.2 would
            // give 3.6. The comparison is to four decimals.
            Assert.All(WorldCtrl.Instance.RoleControl.CurAllRoles.Values.SelectMany(l => l),
                a => Assert.Equal(speed * a.RoleData.RoleTableData!.SpeedRate * 2f, a.RoleData.CurSpeed, 4));

            // Levels go by with plenty of coins; on the way a crossing reward is taken and a trial.
            PlayerData.Instance.AddMoney(50_000_000UL);
            p.BuyAll(hud.CountButton!);
            p.BuyAll(hud.SpeedButton!);
            p.BuyAll(hud.PowerButton!);
            ulong rewardPaid = 0;
            var tried = 0;
            // Ends once both a crossing reward and a trial were seen, or after 1800 steps of one
            // second. The asserts after the loop tell which of them did not come.
            for (var t = 0f; t < 1800f && (rewardPaid == 0 || tried == 0); t += 1f)
            {
                var reward = hud.TempReward!;
                if (rewardPaid == 0 && reward.SceneObject.ActiveSelf && reward.SliderCountDown!.isShow)
                {
                    // Worked out before the click, so it is the amount on offer at that moment.
                    var expected = TempReward.RewardAmount();
                    p.Click(reward.TempRewardButton!);
                    var added = new List<ulong>();
                    // Listens just before the video closes and collects all amounts added, since
                    // ants may bring in coins in the same frame; the reward only has to be among
                    // them.
                    MsgManager.Instance.RegisterMsg<ulong>(MsgType.OnAddMoney, a => added.Add(a));
                    p.CloseVideo();
                    Assert.Contains(expected, added);
                    rewardPaid = expected;
                    Assert.False(reward.SceneObject.ActiveSelf);
                }
                var tryOut = p.Ui.TryOutHint!;
                // Has to come before DismissOffers below, which would close the try-out unseen.
                // Once a trial was taken, later try-outs are left to DismissOffers.
                if (tried == 0 && tryOut.Content!.ActiveInHierarchy)
                {
                    tried = tryOut.curAntId;
                    Assert.Equal(AntTexts.Name(tried), tryOut.AntName!.Text);
                    Assert.Equal("sprites:AntIcon" + tried, tryOut.AntIcon!.Sprite!.Name);
                    p.Click(tryOut.AdsButton!);
                    p.CloseVideo();
                    Assert.Equal(tried, Assert.Single(hud.TryOutIconManager!.ShownIcons).curId);
                    Assert.Contains(WorldCtrl.Instance.RoleControl.CurAllRoles[tried], a => a.SceneObject.ActiveSelf);
                    Assert.Equal(OrdinaryAnts() + 1, int.Parse(hud.CountText!.Text));
                }
                p.DismissOffers();
                // The reward popup is closed before the map, because at the end of a chapter the
                // map opens underneath it.
                if (p.Ui.PassLevelHint!.SceneObject.ActiveSelf) p.Click(p.Ui.PassLevelHint.CloseButton!);
                if (p.Ui.WorldMapPanel!.SceneObject.ActiveSelf) p.Click(p.Ui.WorldMapPanel.CloseButton!);
                p.Seconds(1f);
            }
            Assert.True(rewardPaid > 0, "no crossing reward came");
            Assert.NotEqual(0, tried);

            // The trial ends with its icon, and its ant leaves the colony.
            var roles = WorldCtrl.Instance.RoleControl;
            // Waits up to 400 steps for the trial to run out, closing popups as above so that play
            // goes on.
            for (var t = 0f; t < 400f && roles.TempRoleDic.ContainsKey(tried); t += 1f)
            {
                p.DismissOffers();
                if (p.Ui.PassLevelHint!.SceneObject.ActiveSelf) p.Click(p.Ui.PassLevelHint.CloseButton!);
                if (p.Ui.WorldMapPanel!.SceneObject.ActiveSelf) p.Click(p.Ui.WorldMapPanel.CloseButton!);
                p.Seconds(1f);
            }
            Assert.Empty(hud.TryOutIconManager!.ShownIcons);
            Assert.False(roles.TempRoleDic.ContainsKey(tried));
            // Either no entry for the ant or an empty list counts as gone.
            Assert.False(roles.CurAllRoles.TryGetValue(tried, out var left) && left.Count > 0);

            // The shop: the cheapest ant, video after video, until it is owned.
            p.DismissOffers();
            p.Click(hud.ShopBtn!);
            var shop = p.Ui.ShopPanel!;
            var item = shop.ShopItemViews[0];
            earned = item.AntId;
            // One video per pass, until the entry reports the ant as owned.
            while (!item.HasGotten())
            {
                p.Click(item.Button!);
                p.CloseVideo();
            }
            Assert.Equal("已获得", item.Progress!.Text);
            Assert.Contains(roles.CurAllRoles[earned], a => a.SceneObject.ActiveSelf);
            p.Click(shop.CloseBtn!);
            // Quitting first lets the game write its closing save, so the bytes read next include
            // the new ant.
            p.Game.Host.Quit();
            saved = File.ReadAllBytes(p.Game.SavePath);
        }

        // The second game knows the ant only from the saved bytes; nothing else is handed over
        // from the first.
        using var again = new ScriptedPlayer(FrameTime, saved);
        Assert.Contains(WorldCtrl.Instance.RoleControl.CurAllRoles[earned], a => a.SceneObject.ActiveSelf);
        Assert.Equal(OrdinaryAnts() + 1, int.Parse(again.Hud.CountText!.Text));
        again.Click(again.Hud.ShopBtn!);
        Assert.Equal("已获得", again.Ui.ShopPanel!.GetItem(earned)!.Progress!.Text);
        Assert.DoesNotContain(earned, again.Ui.ShopPanel.GetNoGetIds());
    }

    /// <summary>
    /// The colony size the table gives for the current chapter and count level, without special
    /// ants. It reads the running game's save data, so it follows whichever player is active;
    /// callers add 1 for a trial or owned ant.
    /// </summary>
    static int OrdinaryAnts()
    {
        var world = PlayerData.Instance.MapDataCtrl.CurWorldSaveData;
        return AntWorldConfig.Instance[MapDataCtrl.CombineLevelId(world.Chapter, world.CountLv)]!.Count;
    }
}

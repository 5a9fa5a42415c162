using System.Diagnostics;
using Formicary.Game.Config;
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
    const float FrameTime = 0.1f;

    [Fact]
    public void a_player_clears_chapter_one_by_clicks_and_enters_chapter_two_through_the_world_map()
    {
        using var p = new ScriptedPlayer(FrameTime);
        var watch = Stopwatch.StartNew();
        Assert.Equal("1-1", p.OnStage);
        Assert.False(p.Ui.OfflineBonusHint!.SceneObject.ActiveSelf);
        var antsAtStart = int.Parse(p.Hud.CountText!.Text);

        // The ants earn coins on their own, and the counter follows.
        p.Seconds(20f);
        Assert.True(p.Coins > 0UL);
        Assert.Equal(UIUtility.ChangeBigNum(p.Coins), p.Hud.MoneyText!.Text);

        PlayerData.Instance.AddMoney(50_000_000UL);
        Assert.True(p.BuyAll(p.Hud.CountButton!) > 0);
        p.BuyAll(p.Hud.SpeedButton!);
        p.BuyAll(p.Hud.PowerButton!);
        Assert.True(int.Parse(p.Hud.CountText.Text) > antsAtStart);
        Assert.Equal("MaxLV", p.Hud.CountButton!.CostTxt!.Text);

        p.PlayUntilCleared();
        var hint = p.Ui.PassLevelHint!;
        Assert.Equal("1-1", p.OnStage);
        Assert.False(p.Ui.WorldMapPanel!.SceneObject.ActiveSelf);
        var reward = LevelConfig.Instance["1-1"]!.PassRewards;
        Assert.Equal(UIUtility.ChangeBigNum(reward), hint.BaseBum!.Text);
        var before = p.Coins;
        p.Click(hint.CloseButton!);
        Assert.True(p.Coins >= before + reward);
        p.Seconds(1f);
        Assert.Equal("1-2", p.OnStage);
        Assert.Equal("1-2", p.Hud.LevelText!.Text);

        var levels = PlayerData.Instance.MapDataCtrl.GetChapterLevels(1)!.Count;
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
        Assert.Equal(1f, p.Hud.Progress!.FillAmount);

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
        Assert.Equal("LV.1", p.Hud.CountButton.LvTxt!.Text);
        // The one error line is the map progress asking the level table for a level after the chapter's last.
        Assert.All(p.Game.Errors, e => Assert.StartsWith("没有这个key：1-" + (levels + 1) + ";", e));
        Console.WriteLine($"scripted chapter 1 played in {watch.Elapsed.TotalSeconds:0.0} s of real time");
    }

    [Fact]
    public void a_double_reward_period_runs_on_across_a_level_start_with_its_button_kept_hidden()
    {
        using var p = new ScriptedPlayer(FrameTime);
        var button = p.Hud.DoubleRewardButton!;
        Assert.True(button.SceneObject.ActiveSelf);

        p.Click(button);
        p.CloseVideo();
        Assert.False(button.SceneObject.ActiveSelf);
        var full = Game_Config.Instance.DoubleRewardTime;
        Assert.True(WorldCtrl.Instance.doubleRewardCurTime > full - 1f);

        PlayerData.Instance.AddMoney(50_000_000UL);
        p.BuyAll(p.Hud.CountButton!);
        p.BuyAll(p.Hud.PowerButton!);
        p.BuyAll(p.Hud.SpeedButton!);
        p.PlayUntilCleared();
        p.Click(p.Ui.PassLevelHint!.CloseButton!);
        p.Seconds(1f);

        Assert.Equal("1-2", p.OnStage);
        var left = WorldCtrl.Instance.doubleRewardCurTime;
        Assert.InRange(left, 0.1f, full - 1f);
        Assert.False(button.SceneObject.ActiveSelf);
        Assert.Equal(2, WorldCtrl.Instance.CurStageCtrl!.CurRewardRate);
    }
}

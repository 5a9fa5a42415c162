using Formicary.Game.Core;
using Formicary.Game.Save;
using Formicary.Game.Tests.Progress;

namespace Formicary.Game.Tests.UI;

/// <summary>A player who wants no videos: the HUD and the popups keep the offers that need one out of sight.</summary>
public class VideoOffersTests
{
    const int FreeUpgradeHintSpace = 14;

    static GameTables Tables() => GameTables.Default().Chapter(1).Role(102).Role(103)
        .Constant(FreeUpgradeHintSpace, 10f);

    [Fact]
    public void with_video_offers_off_no_offer_that_needs_a_video_shows_and_turned_on_again_they_come_back()
    {
        using var f = new HudFixture(Tables(), coins: 1000);
        var hud = f.Hud;
        hud.DoubleSpeedButton!.Show();
        Assert.True(hud.DoubleRewardButton!.SceneObject.ActiveSelf);
        Assert.True(hud.DoubleSpeedButton.SceneObject.ActiveSelf);

        PlayerSettings.Instance.SetVideoOffers(false);
        var shownBefore = f.Events.Count(e => e.EndsWith("展示-双倍奖励按钮", StringComparison.Ordinal));
        Assert.False(hud.DoubleRewardButton.SceneObject.ActiveSelf);
        Assert.False(hud.DoubleSpeedButton.SceneObject.ActiveSelf);

        // No free upgrade after the idle time, no crossing reward, no trial or shop invitation.
        f.Seconds(12f);
        Assert.False(hud.SpeedButton!.AdsButton!.SceneObject.ActiveSelf);
        Assert.True(hud.SpeedButton.UpgradeButton!.Interactable);
        hud.TempReward!.ShowSceneRewards();
        Assert.False(hud.TempReward.SceneObject.ActiveSelf);
        f.Ui.TryOutHint!.canShow = true;
        Assert.False(f.Ui.TryOutHint.Show());
        f.Ui.ShopHint!.Show();
        Assert.False(f.Ui.ShopHint.SceneObject.ActiveSelf);
        // A reward popup offers only the plain reward.
        f.Ui.PassLevelHint!.Show(100UL, null);
        Assert.False(f.Ui.PassLevelHint.AdsButton!.SceneObject.ActiveSelf);
        Assert.True(f.Ui.PassLevelHint.CloseButton!.SceneObject.ActiveSelf);
        f.Click(f.Ui.PassLevelHint.CloseButton);
        // An offer not shown is not reported as shown.
        Assert.Equal(shownBefore, f.Events.Count(e => e.EndsWith("展示-双倍奖励按钮", StringComparison.Ordinal)));

        PlayerSettings.Instance.SetVideoOffers(true);
        Assert.True(hud.DoubleRewardButton.SceneObject.ActiveSelf);
        Assert.True(hud.DoubleSpeedButton.SceneObject.ActiveSelf);
        f.Ui.PassLevelHint.Show(100UL, null);
        Assert.True(f.Ui.PassLevelHint.AdsButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void with_video_offers_off_nothing_left_on_screen_asks_for_a_video()
    {
        using var f = new HudFixture(Tables().Constant(GameTables.DoubleSpeedTime, 60f), coins: 1000);
        var hud = f.Hud;
        // A double speed bought before, still counting down; the shop open.
        hud.DoubleSpeedButton!.Show();
        hud.DoubleSpeedButton.DoubleSpeedCallBack();
        f.Seconds(4f);
        f.Click(hud.ShopBtn!);
        Assert.True(f.Ui.ShopPanel!.SceneObject.ActiveSelf);

        PlayerSettings.Instance.SetVideoOffers(false);

        // The shop sells for videos only: it closes, and its button goes until videos are back.
        Assert.False(f.Ui.ShopPanel.SceneObject.ActiveSelf);
        Assert.False(hud.ShopBtn!.SceneObject.ActiveSelf);
        // The period runs on with its countdown, but the button buys no second one.
        var asked = f.VideosAsked;
        var speed = hud.DoubleSpeedButton;
        Assert.True(speed.isInEffect && speed.SceneObject.ActiveSelf);
        Assert.False(speed.SpeedButton!.Interactable);
        Assert.False(speed.VideoTag!.ActiveSelf);
        f.Seconds(4f);
        Assert.False(speed.SpeedButton.Interactable);
        speed.OnDoubleSpeedClick();
        // A drifting comment stays as it is shown.
        var comment = f.Ui.SceneObject.GetComponentInChildren<Formicary.Game.Online.BarrageText>(includeInactive: true)!;
        comment.OnClick();
        Assert.Equal(asked, f.VideosAsked);

        PlayerSettings.Instance.SetVideoOffers(true);
        Assert.True(hud.ShopBtn.SceneObject.ActiveSelf);
        Assert.True(speed.SpeedButton.Interactable);
        Assert.True(speed.VideoTag.ActiveSelf);
    }

    [Fact]
    public void a_free_offer_on_screen_goes_when_videos_are_turned_off()
    {
        using var f = new HudFixture(Tables(), coins: 1000);
        f.Seconds(10.25f);
        Assert.True(f.Hud.CountButton!.AdsButton!.SceneObject.ActiveSelf);

        PlayerSettings.Instance.SetVideoOffers(false);

        Assert.False(f.Hud.CountButton.AdsButton.SceneObject.ActiveSelf);
        Assert.True(f.Hud.CountButton.UpgradeButton!.Interactable);
    }
}

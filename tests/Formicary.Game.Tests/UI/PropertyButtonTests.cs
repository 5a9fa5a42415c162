using Formicary.Game.Core;
using Formicary.Game.Tests.Progress;
using Formicary.Game.UI;

namespace Formicary.Game.Tests.UI;

public class PropertyButtonTests
{
    const int FreeUpgradeHintSpace = 14;

    // Speed costs 40 at level 1; Power is at its top level (price 0) from the start.
    static GameTables Tables() => new GameTables()
        .Level("1-1").Chapter(1)
        .World(1, 1, count: 5, speedCost: 40, countCost: 30, powerCost: 0)
        .World(1, 2, count: 7, speedCost: 90, countCost: 60, powerCost: 0)
        .World(1, 3, count: 9, speedCost: 0, countCost: 0, powerCost: 0)
        .Role(ConstNum.BaseRoleId)
        .Constant(FreeUpgradeHintSpace, 10f);

    static bool BuyShown(PropertyButton b) => b.UpgradeButton!.SceneObject.ActiveSelf;

    [Theory]
    [InlineData(39UL, false)]
    [InlineData(40UL, true)]
    [InlineData(41UL, true)]
    public void a_level_is_affordable_from_exactly_its_price(ulong coins, bool affordable)
    {
        using var f = new HudFixture(Tables(), coins: coins);
        var speed = f.Hud.SpeedButton!;

        Assert.Equal(affordable, speed.CanUpgrade());
        Assert.Equal(affordable, BuyShown(speed));
        Assert.Equal(affordable, speed.CanUpgradeHint!.ActiveSelf);
        Assert.Equal(!affordable, speed.ButtonBg!.IsGrey);
    }

    [Fact]
    public void buying_with_a_click_takes_the_price_raises_the_level_and_moves_the_labels_on()
    {
        using var f = new HudFixture(Tables(), coins: 100);
        var speed = f.Hud.SpeedButton!;
        Assert.Equal("LV.1", speed.LvTxt!.Text);
        Assert.Equal("40", speed.CostTxt!.Text);

        f.Click(speed.UpgradeButton!);

        Assert.Equal(60UL, f.Coins);
        Assert.Equal(2, f.Map.CurWorldSaveData.SpeedLv);
        Assert.Equal("LV.2", speed.LvTxt.Text);
        Assert.Equal("90", speed.CostTxt.Text);
        Assert.Equal("60", f.Hud.MoneyText!.Text);
        // 60 coins no longer buy Speed (90) but still buy Count (30).
        Assert.False(BuyShown(speed));
        Assert.True(BuyShown(f.Hud.CountButton!));
    }

    [Fact]
    public void buying_count_updates_the_ant_count_line()
    {
        using var f = new HudFixture(Tables(), coins: 100);
        Assert.Equal("5", f.Hud.CountText!.Text);

        f.Click(f.Hud.CountButton!.UpgradeButton!);

        Assert.Equal("7", f.Hud.CountText.Text);
    }

    [Fact]
    public void at_the_top_level_the_button_reads_MaxLV_is_grey_hides_its_buy_button_and_never_offers_a_free_level()
    {
        using var f = new HudFixture(Tables(), coins: 1000);
        var power = f.Hud.PowerButton!;

        Assert.Equal("MaxLV", power.CostTxt!.Text);
        Assert.True(power.ButtonBg!.IsGrey);
        Assert.False(BuyShown(power));
        Assert.False(power.CanUpgradeHint!.ActiveSelf);

        f.Seconds(10.25f);

        Assert.True(f.Hud.SpeedButton!.AdsButton!.SceneObject.ActiveSelf);
        Assert.True(f.Hud.CountButton!.AdsButton!.SceneObject.ActiveSelf);
        Assert.False(power.AdsButton!.SceneObject.ActiveSelf);
        Assert.False(power.showAds);
    }

    [Fact]
    public void the_free_offer_comes_after_the_idle_time_drains_for_five_seconds_and_returns_after_the_idle_time_again()
    {
        using var f = new HudFixture(Tables(), coins: 1000);
        var speed = f.Hud.SpeedButton!;
        var ads = speed.AdsButton!.SceneObject;

        // The fixture has played a quarter second already.
        f.Seconds(9.25f);
        Assert.False(ads.ActiveSelf);
        f.Seconds(1f);
        Assert.True(ads.ActiveSelf);
        Assert.False(speed.UpgradeButton!.Interactable);

        f.Seconds(2.5f);
        Assert.InRange(speed.FillImage!.FillAmount, 0.3f, 0.6f);
        f.Seconds(3f);
        Assert.False(ads.ActiveSelf);
        Assert.True(speed.UpgradeButton.Interactable);

        // The next offer comes the idle time after the last one ended.
        f.Seconds(8.5f);
        Assert.False(ads.ActiveSelf);
        f.Seconds(1.5f);
        Assert.True(ads.ActiveSelf);
    }

    [Fact]
    public void during_the_free_offer_the_buy_button_ignores_clicks()
    {
        using var f = new HudFixture(Tables(), coins: 1000);
        var speed = f.Hud.SpeedButton!;
        speed.SetAdsBtnState(true);

        speed.UpgradeButton!.OnClick.Invoke();
        f.Click(speed.UpgradeButton!);

        // Only the direct call went through; the pointer click on the disabled button did nothing.
        Assert.Equal(2, f.Map.CurWorldSaveData.SpeedLv);
        Assert.Equal(960UL, f.Coins);
    }

    [Fact]
    public void a_watched_free_offer_raises_the_level_for_nothing_and_withdraws_the_offer()
    {
        using var f = new HudFixture(Tables(), coins: 10);
        var count = f.Hud.CountButton!;
        f.Seconds(10.25f);
        Assert.True(count.AdsButton!.SceneObject.ActiveSelf);

        f.Click(count.AdsButton!);
        Assert.Equal(1, f.VideosAsked);
        Assert.Equal(1, f.Map.CurWorldSaveData.CountLv);
        f.CloseVideo();

        Assert.Equal(2, f.Map.CurWorldSaveData.CountLv);
        Assert.Equal(10UL, f.Coins);
        Assert.False(count.AdsButton.SceneObject.ActiveSelf);
        Assert.Equal("LV.2", count.LvTxt!.Text);
        Assert.Equal("60", count.CostTxt!.Text);
        Assert.Equal("7", f.Hud.CountText!.Text);
    }
}

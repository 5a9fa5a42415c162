/*
 * Checks the Speed, Count and Power cards: when a level can be bought, what a purchase changes,
 * and how the free video offer comes and goes. Tables gives small prices and a ten-second idle
 * time, so the expected coins and times can be worked out by hand. Most tests click through
 * HudFixture and read the labels, the balance and the saved levels. The fixture runs one frame
 * while it is built, a quarter second by default, and the timings below count it.
 */
using Formicary.Game.Save;
using Formicary.Engine.UI;
using System.Numerics;
using Formicary.Game.Core;
using Formicary.Game.Tests.Progress;
using Formicary.Game.UI;

namespace Formicary.Game.Tests.UI;

public class PropertyButtonTests
{
    /// <summary>
    /// Key of the constant that holds the idle time in seconds before a free offer. Tests that want
    /// no offer set it high.
    /// </summary>
    const int FreeUpgradeHintSpace = 14;

    // Speed costs 40 at level 1; Power is at its top level (price 0) from the start.
    static GameTables Tables() => new GameTables()
        .Level("1-1").Chapter(1)
        .World(1, 1, count: 5, speedCost: 40, countCost: 30, powerCost: 0)
        .World(1, 2, count: 7, speedCost: 90, countCost: 60, powerCost: 0)
        .World(1, 3, count: 9, speedCost: 0, countCost: 0, powerCost: 0)
        .Role(ConstNum.BaseRoleId)
        .Constant(FreeUpgradeHintSpace, 10f);

    /// <summary>
    /// The buy button is hidden, not just disabled, when the level can't be bought, so its active
    /// flag tells whether buying is offered.
    /// </summary>
    static bool BuyShown(PropertyButton b) => b.UpgradeButton!.SceneObject.ActiveSelf;

    /// <summary>
    /// One coin below, exactly at and one above Speed's first price of 40.
    /// </summary>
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
        // The grey look is the reverse of affordable, so the two must change together.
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

        // 100 - 40 = 60.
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

        // The count comes from the table row of the new level: 5 at level 1, 7 at level 2.
        Assert.Equal("7", f.Hud.CountText.Text);
    }

    [Fact]
    public void at_the_top_level_the_button_reads_MaxLV_is_grey_hides_its_buy_button_and_never_offers_a_free_level()
    {
        // 1000 coins rule out a lack of money as the reason for the grey card.
        using var f = new HudFixture(Tables(), coins: 1000);
        var power = f.Hud.PowerButton!;

        Assert.Equal("MaxLV", power.CostTxt!.Text);
        Assert.True(power.ButtonBg!.IsGrey);
        Assert.False(BuyShown(power));
        Assert.False(power.CanUpgradeHint!.ActiveSelf);

        // With the fixture's first frame this makes 10.5 seconds, past the idle time of 10, so the
        // other two cards do get their offer.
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
        // 0.25 + 9.25 = 9.5 seconds, still short of 10.
        Assert.False(ads.ActiveSelf);
        f.Seconds(1f);
        Assert.True(ads.ActiveSelf);
        Assert.False(speed.UpgradeButton!.Interactable);

        f.Seconds(2.5f);
        // The offer began at about 10 seconds and it is now 13: some 3 of its 5 seconds are gone,
        // which leaves about 0.4 of the bar.
        Assert.InRange(speed.FillImage!.FillAmount, 0.3f, 0.6f);
        f.Seconds(3f);
        // At 16 seconds the offer, which ended at about 15, is gone.
        Assert.False(ads.ActiveSelf);
        Assert.True(speed.UpgradeButton.Interactable);

        // The next offer comes the idle time after the last one ended.
        f.Seconds(8.5f);
        // 24.5 seconds: the wait counts from the offer's end at about 15, so the next one is due
        // at about 25.
        Assert.False(ads.ActiveSelf);
        f.Seconds(1.5f);
        Assert.True(ads.ActiveSelf);
    }

    [Fact]
    public void during_the_free_offer_the_buy_button_ignores_clicks()
    {
        using var f = new HudFixture(Tables(), coins: 1000);
        var speed = f.Hud.SpeedButton!;
        // Puts the card straight into its offer state without waiting out the idle time.
        speed.SetAdsBtnState(true);

        // Invoke calls the handlers directly and so passes by the Interactable check that stops a
        // pointer click.
        speed.UpgradeButton!.OnClick.Invoke();
        f.Click(speed.UpgradeButton!);

        // Only the direct call went through; the pointer click on the disabled button did nothing.
        Assert.Equal(2, f.Map.CurWorldSaveData.SpeedLv);
        // One purchase at 40. A second would have cost 90 more and left 870.
        Assert.Equal(960UL, f.Coins);
    }

    [Fact]
    public void a_watched_free_offer_raises_the_level_for_nothing_and_withdraws_the_offer()
    {
        // 10 coins are less than Count's price of 30, so only the free offer can raise it.
        using var f = new HudFixture(Tables(), coins: 10);
        var count = f.Hud.CountButton!;
        f.Seconds(10.25f);
        Assert.True(count.AdsButton!.SceneObject.ActiveSelf);

        f.Click(count.AdsButton!);
        Assert.Equal(1, f.VideosAsked);
        // The click only asks for the video; the level rises when the host reports it closed.
        Assert.Equal(1, f.Map.CurWorldSaveData.CountLv);
        f.CloseVideo();

        Assert.Equal(2, f.Map.CurWorldSaveData.CountLv);
        Assert.Equal(10UL, f.Coins);
        Assert.False(count.AdsButton.SceneObject.ActiveSelf);
        Assert.Equal("LV.2", count.LvTxt!.Text);
        Assert.Equal("60", count.CostTxt!.Text);
        Assert.Equal("7", f.Hud.CountText!.Text);
    }

    [Fact]
    public void a_free_video_that_closes_after_the_last_level_was_bought_raises_nothing_beyond_the_top()
    {
        using var f = new HudFixture(Tables(), coins: 1000);
        var count = f.Hud.CountButton!;
        // Moves Count to level 2 of 3, so one more level remains for the offer and the purchase to
        // compete for.
        f.Click(count.UpgradeButton!);
        f.Seconds(10.25f);
        f.Click(count.AdsButton!);
        // The video is slow to answer: the offer goes, and the player buys the last level meanwhile.
        f.Seconds(6f);
        // The offer lasts five seconds, so after six the buy button takes clicks again. This buys
        // level 3, the top.
        f.Click(count.UpgradeButton!);
        Assert.Equal(3, f.Map.CurWorldSaveData.CountLv);

        f.CloseVideo();

        // The video was asked for at level 2, but the level has to be judged when it closes.
        Assert.Equal(3, f.Map.CurWorldSaveData.CountLv);
        Assert.Equal("MaxLV", count.CostTxt!.Text);
        Assert.False(count.AdsButton!.SceneObject.ActiveSelf);
    }

    [Theory]
    // Frames of 0.05 s: the click's release comes this many frames after the offer appeared.
    [InlineData(4, false)]
    [InlineData(12, true)]
    public void a_new_free_offer_ignores_a_click_in_its_first_half_second(int framesAfter, bool takesIt)
    {
        // Short frames place the click finely: 4 frames are 0.2 seconds, inside the half second,
        // and 12 are 0.6, past it.
        using var f = new HudFixture(Tables(), coins: 1000, frameTime: 0.05f);
        var speed = f.Hud.SpeedButton!;
        f.Game.Host.RunUntil(() => speed.AdsButton!.SceneObject.ActiveSelf);

        // Down a frame before the release: the player was clicking where the buy button was.
        f.Game.Host.RunFrames(framesAfter - 2);
        // The click goes to the platform at the offer button's own centre, turned from canvas to
        // screen coordinates.
        var rect = speed.AdsButton!.SceneObject.RectTransform!;
        var canvas = Canvas.RootOf(rect)!;
        f.Game.Platform.Click(canvas.WorldToScreen(rect.Position));
        f.Game.Host.RunInput();

        Assert.Equal(takesIt ? 1 : 0, f.VideosAsked);
        // An ignored click must leave no analytics event either.
        Assert.Equal(takesIt, f.Events.Contains("Freespeed 首页-点击-免费速度"));
    }

    [Fact]
    public void a_press_on_a_grey_card_shakes_it_and_says_why_without_buying()
    {
        // 20 coins don't reach Speed's 40, so the card is grey for want of money, while Power is
        // grey because it is at the top.
        using var f = new HudFixture(Tables().Text("NotEnoughCoins", "金币不足").Text("TopLevel", "已是最高等级"), coins: 20);
        var speed = f.Hud.SpeedButton!;
        Assert.False(speed.CanUpgrade());

        // Pressed on its picture, away from its buttons.
        var icon = (RectTransform)speed.Transform.Find("Icon")!;
        var canvas = Canvas.RootOf(icon)!;
        f.Game.Platform.Click(canvas.WorldToScreen(icon.Position));
        f.Game.Host.RunInput();

        Assert.True(speed.WhyTxt!.SceneObject.ActiveSelf);
        Assert.Equal("金币不足", speed.WhyTxt.Text);
        // A turned card means the shake is running. It has to come back to no rotation at all, or
        // the card would stay crooked.
        Assert.NotEqual(Quaternion.Identity, speed.Transform.LocalRotation);
        f.Seconds(1.5f);
        Assert.Equal(Quaternion.Identity, speed.Transform.LocalRotation);
        Assert.False(speed.WhyTxt.SceneObject.ActiveSelf);
        Assert.Equal(20UL, f.Coins);
        Assert.Equal(1, f.Map.CurWorldSaveData.SpeedLv);

        // Power is at its top level: it says so instead.
        f.Click(f.Hud.PowerButton!.Transform.Find("Icon")!.SceneObject.GetComponent<Image>()!);
        Assert.Equal("已是最高等级", f.Hud.PowerButton.WhyTxt!.Text);
    }

    /// <summary>
    /// Columns: property, speed now and next, count or power now and next, expected text. From 1 to
    /// 1.06 is +6%; 2 to 2 adds nothing, so the text is empty. Count has a text of its own for one
    /// ant: 5 to 6 uses it, 5 to 8 gives +3.
    /// </summary>
    public static TheoryData<WorldProperty, float, float, int, int, string> NextLevels() => new()
    {
        { WorldProperty.Speed, 1f, 1.06f, 1, 1, "+6% 速度" },
        { WorldProperty.Speed, 2f, 2f, 1, 1, "" },
        { WorldProperty.Count, 1f, 1f, 5, 6, "+1 只蚂蚁" },
        { WorldProperty.Count, 1f, 1f, 5, 8, "+3 只蚂蚁" },
        { WorldProperty.Power, 1f, 1f, 1, 2, "+1 搬运" },
    };

    [Theory]
    [MemberData(nameof(NextLevels))]
    public void a_card_says_what_its_next_level_adds_from_the_table(WorldProperty property, float speed, float nextSpeed, int value, int nextValue, string said)
    {
        // The same value fills count and power, since each case reads only the card of its own
        // property.
        var tables = new GameTables()
            .Level("1-1").Chapter(1).Role(ConstNum.BaseRoleId).Constant(FreeUpgradeHintSpace, 1000f)
            .World(1, 1, speed: speed, count: value, power: value)
            .World(1, 2, speed: nextSpeed, count: nextValue, power: nextValue)
            .World(1, 3, speedCost: 0, countCost: 0, powerCost: 0)
            .Text("NextSpeed", "+{0}% 速度").Text("NextCountOne", "+1 只蚂蚁").Text("NextCount", "+{0} 只蚂蚁").Text("NextPower", "+{0} 搬运");
        using var f = new HudFixture(tables);
        var card = property switch
        {
            WorldProperty.Speed => f.Hud.SpeedButton!,
            WorldProperty.Count => f.Hud.CountButton!,
            _ => f.Hud.PowerButton!,
        };
        Assert.Equal(said, card.NextTxt!.Text);

        // At the top level there is nothing next.
        PlayerData.Instance.MapDataCtrl.UpgradeWorldProperty(property, 2);
        // Two levels up from 1 is level 3, whose prices of 0 mark the top. No frame is run in
        // between, so the label has to change within the upgrade call.
        Assert.Equal("", card.NextTxt.Text);
    }
}

/*
 * Checks which analytics events the HUD and the offline popup report, and in what order. Each test
 * builds a HudFixture on the small tables below, clicks real widgets and compares the recorded
 * event list, mostly as a whole, so an extra or repeated event fails as well as a missing one.
 */
using Formicary.Game.Core;
using Formicary.Game.Tests.Progress;

namespace Formicary.Game.Tests.UI;

/// <summary>The analytics events of the HUD, its upgrade buttons and the offline popup, clicked as a player clicks.</summary>
public class HudEventsTests
{
    const int FreeUpgradeHintSpace = 14;

    // The comment board's switch is on the HUD from its first frame.
    const string BoardShown = "Barrageswitchshow 首页-展示-弹幕按钮开关";

    /// <summary>
    /// The third level costs nothing, as the top of the upgrades; the constant of 10 sets when the
    /// free offers appear.
    /// </summary>
    static GameTables Tables() => new GameTables()
        .Level("1-1").Chapter(1, offlineCoefficient: 1f)
        .World(1, 1).World(1, 2).World(1, 3, speedCost: 0, countCost: 0, powerCost: 0)
        .Role(ConstNum.BaseRoleId)
        .Constant(FreeUpgradeHintSpace, 10f);

    [Theory]
    [InlineData("Speed")]
    [InlineData("Count", "Numberofupgrade 首页-点击-数量升级按钮")]
    [InlineData("Power", "Powerupgrade 首页-点击-力量升级按钮")]
    public void buying_a_level_reports_count_and_power_but_not_speed(string property, params string[] expected)
    {
        using var f = new HudFixture(Tables(), coins: 100);
        var button = property switch { "Speed" => f.Hud.SpeedButton!, "Count" => f.Hud.CountButton!, _ => f.Hud.PowerButton! };
        // Events from the start of the game are skipped, so only those of the click are compared.
        var before = f.Events.Count;

        f.Click(button.UpgradeButton!);

        // The Speed case passes no strings, so expected is empty and the click must report
        // nothing.
        Assert.Equal(expected, f.Events.Skip(before));
    }

    [Fact]
    public void the_free_offers_report_when_shown_and_the_one_taken_reports_its_click_before_the_video()
    {
        using var f = new HudFixture(Tables());
        // Just past the 10 s set in the tables. The player has no coins, so the upgrades are
        // offered for a video.
        f.Seconds(10.25f);
        Assert.Equal(new[] { BoardShown, "Freespeedshow 首页-展示-免费速度", "Freequantityshow 首页-展示-免费数量", "Freepowershow 首页-展示-免费力量" }, f.Events);

        f.Click(f.Hud.PowerButton!.AdsButton!);

        Assert.Equal("Freepower 首页-点击-免费力量", f.Events[^1]);
        // The four shown before and the one click.
        Assert.Equal(5, f.Events.Count);
        // The host must receive the event before the request for the video, so the last two calls
        // are checked in order.
        Assert.Equal("pointEvt4", f.VideoHost.Calls[^2].Method);
        Assert.Equal("showAD", f.VideoHost.Calls[^1].Method);
    }

    [Fact]
    public void the_hud_buttons_and_the_double_reward_offer_report_their_events()
    {
        using var f = new HudFixture(Tables());

        // Loading a level is what reports the double speed button as shown.
        f.Hud.OnLoadNewLevel();
        f.Click(f.Hud.ShopBtn!);
        f.Click(f.Ui.ShopPanel!.CloseBtn!);
        f.Click(f.Hud.DoubleRewardButton!);
        // Refreshing after the offer was clicked reports it as shown once more, which gives the
        // second show event at the end of the list.
        f.Hud.RefreshDoubleRewardBtn();

        Assert.Equal(new[]
        {
            BoardShown,
            "Doublespeedshow 首页-展示-双倍速度按钮",
            "Doublereward_show 首页-展示-双倍奖励按钮",
            "Thestoreentrance 首页-点击-商店入口",
            "Doublereward 首页-点击-双倍奖励按钮",
            "Doublereward_show 首页-展示-双倍奖励按钮",
        }, f.Events);
    }

    [Theory]
    [InlineData(false, "Offline 离线收益弹窗-点击-关闭")]
    [InlineData(true, "Threetimestocollect 离线收益弹窗-点击-三倍收集")]
    public void the_offline_popup_reports_its_close_or_its_triple_offer_but_not_both(bool triple, string expected)
    {
        // Ten minutes away are enough to open the popup at the start.
        using var f = new HudFixture(Tables(), leaveSeconds: 600);
        var hint = f.Ui.OfflineBonusHint!;

        f.Click(triple ? hint.AdsButton! : hint.CloseButton!);
        // The triple offer closes the popup by way of the video. That closing must not also report
        // the plain close event.
        if (triple) f.CloseVideo();

        Assert.False(hint.SceneObject.ActiveSelf);
        Assert.Equal(new[] { BoardShown, expected }, f.Events);
    }
}

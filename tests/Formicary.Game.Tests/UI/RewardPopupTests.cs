/*
 * Checks the popups that pay coins: offline earnings, the reward for passing a level and the
 * special reward, and the gain shown beside the coin counter. Each test builds a HudFixture, opens
 * a popup through the time away or Show, then clicks its buttons and compares the coins, which
 * start at zero. A video is in two steps: the click on AdsButton asks for it, and CloseVideo ends
 * it and brings the payment. Several tests change the order of those steps to show that one
 * opening pays once.
 */
using Formicary.Engine.UI;
using Formicary.Game.Save;
using Formicary.Game.Tests.Progress;
using Formicary.Game.UI;

namespace Formicary.Game.Tests.UI;

public class RewardPopupTests
{
    /// <summary>
    /// With the coefficient of 2 the offline popup earns 2 coins for each second away, so 100
    /// seconds give 200.
    /// </summary>
    static GameTables Tables(float offlineCoefficient = 2f) => GameTables.Default()
        .Level("1-2")
        .Chapter(1, offlineCoefficient: offlineCoefficient);

    [Theory]
    [InlineData(36000, 57600UL)]
    [InlineData(28800, 57600UL)]
    [InlineData(100, 200UL)]
    [InlineData(0, 0UL)]
    [InlineData(-500, 0UL)]
    public void offline_earnings_count_at_most_eight_hours_and_nothing_for_no_time_away(int leaveSeconds, ulong paid)
    {
        // The cap is 8 x 3600 = 28800 seconds, so 36000 seconds pay the same 57600 as 28800 do.
        // Zero or negative time leaves the popup closed.
        using var f = new HudFixture(Tables(), leaveSeconds: leaveSeconds);
        var hint = f.Ui.OfflineBonusHint!;

        Assert.Equal(paid != 0, hint.SceneObject.ActiveSelf);
        if (paid == 0) return;
        f.Click(hint.CloseButton!);

        Assert.Equal(paid, f.Coins);
        Assert.False(hint.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(500UL, 100, 700UL)]
    [InlineData(500UL, 36000, 58100UL)]
    [InlineData(500UL, 0, 500UL)]
    [InlineData(500UL, -300, 500UL)]
    [InlineData(ulong.MaxValue - 10UL, 100, ulong.MaxValue)]
    public void offline_earnings_left_untaken_are_offered_whole_with_those_of_the_new_time_away(ulong pending, int leaveSeconds, ulong offered)
    {
        // The eight-hour cap applies to the new time away, not to the amount carried over: 36000
        // seconds add 57600 to the pending 500, giving 58100. A sum past the range of ulong stops
        // at its largest value, and a pending amount opens the popup even with no new time.
        using var f = new HudFixture(Tables(), leaveSeconds: leaveSeconds, save: s => s.BaseData.PendingOfflineReward = pending);
        var hint = f.Ui.OfflineBonusHint!;
        var baseData = PlayerData.Instance.playerBaseData;

        Assert.True(hint.SceneObject.ActiveSelf);
        // The whole offer stays in the save until it is taken, so closing the game with the popup
        // open does not lose it.
        Assert.Equal((offered, offered), (hint.curNum, baseData.PendingOfflineReward));
        f.Click(hint.CloseButton!);

        Assert.Equal((offered, 0UL), (f.Coins, baseData.PendingOfflineReward));
    }

    [Fact]
    public void a_time_away_counted_into_an_untaken_amount_is_not_counted_again_when_the_interface_starts_again()
    {
        using var f = new HudFixture(Tables(), leaveSeconds: 100);
        var hint = f.Ui.OfflineBonusHint!;
        Assert.Equal(200UL, hint.curNum);

        PlayerData.Instance.PreLoad();
        // The 100 seconds are already inside the pending 200. Counting the same leave time again
        // would make this 400.
        hint.Show(PlayerData.Instance.LastLeaveTime);

        Assert.Equal(200UL, hint.curNum);
    }

    [Fact]
    public void earnings_below_one_coin_open_no_popup()
    {
        // 900 seconds x 0.001 is 0.9 coins, less than one whole coin.
        using var f = new HudFixture(Tables(offlineCoefficient: 0.001f), leaveSeconds: 900);
        Assert.False(f.Ui.OfflineBonusHint!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void the_offline_video_pays_three_times_without_the_plain_amount()
    {
        using var f = new HudFixture(Tables(), leaveSeconds: 750);
        var hint = f.Ui.OfflineBonusHint!;
        Assert.Equal("1.5k", hint.BaseNum!.Text);
        Assert.Equal("4.5k", hint.ExtraNum!.Text);

        f.Click(hint.AdsButton!);
        Assert.True(hint.SceneObject.ActiveSelf);
        // Asking for the video pays nothing yet. The 1500 coins for 750 seconds are tripled when
        // it closes, and the plain 1500 is not added on top.
        Assert.Equal(0UL, f.Coins);
        f.CloseVideo();

        Assert.Equal((4500UL, 0UL), (f.Coins, PlayerData.Instance.playerBaseData.PendingOfflineReward));
        Assert.False(hint.SceneObject.ActiveSelf);
    }

    [Fact]
    public void the_pass_reward_video_pays_three_times_and_then_runs_the_close_action()
    {
        using var f = new HudFixture(Tables());
        var hint = f.Ui.PassLevelHint!;
        var coinsWhenClosed = new List<ulong>();
        // Records the coins at the moment the close action runs, so the 4500 found below shows
        // that payment comes before the action.
        hint.Show(1500, () => coinsWhenClosed.Add(f.Coins));
        Assert.Equal("1.5k", hint.BaseBum!.Text);
        Assert.Equal("4.5k", hint.ExtraNum!.Text);

        f.Click(hint.AdsButton!);
        Assert.Empty(coinsWhenClosed);
        f.CloseVideo();

        Assert.Equal(new[] { 4500UL }, coinsWhenClosed);
        Assert.False(hint.SceneObject.ActiveSelf);
    }

    [Fact]
    public void a_tripled_pass_reward_too_large_to_count_pays_the_largest_count_instead_of_wrapping_round()
    {
        using var f = new HudFixture(Tables());
        var hint = f.Ui.PassLevelHint!;
        // Three times this amount does not fit in a ulong; plain multiplication would wrap to
        // 9223372036854775805. Both the text and the payment must stop at ulong.MaxValue.
        hint.Show(ulong.MaxValue / 2UL, null);
        Assert.Equal(UIUtility.ChangeBigNum(ulong.MaxValue), hint.ExtraNum!.Text);

        f.Click(hint.AdsButton!);
        f.CloseVideo();

        Assert.Equal(ulong.MaxValue, f.Coins);
    }

    [Fact]
    public void a_video_that_closes_after_a_plain_close_pays_nothing_more_and_runs_no_close_action()
    {
        using var f = new HudFixture(Tables());
        var hint = f.Ui.PassLevelHint!;
        var closes = 0;
        hint.Show(100, () => closes++);

        f.Click(hint.AdsButton!);
        WaitOutTheAdMask(f);
        // The plain close settles this opening with 100 coins and one run of the action, so the
        // video that ends later finds nothing to pay.
        f.Click(hint.CloseButton!);
        Assert.Equal(100UL, f.Coins);
        f.CloseVideo();

        Assert.Equal(100UL, f.Coins);
        Assert.Equal(1, closes);
    }

    [Fact]
    public void a_late_video_from_an_earlier_opening_does_not_pay_the_next_one()
    {
        using var f = new HudFixture(Tables());
        var hint = f.Ui.PassLevelHint!;
        var closes = new List<string>();
        hint.Show(100, () => closes.Add("first"));
        f.Click(hint.AdsButton!);
        WaitOutTheAdMask(f);
        f.Click(hint.CloseButton!);

        hint.Show(200, () => closes.Add("second"));
        // This video was asked for in the first opening. The second one is on screen by now but
        // must stay open and unpaid until its own button adds 200.
        f.CloseVideo();

        Assert.Equal(100UL, f.Coins);
        Assert.True(hint.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "first" }, closes);
        f.Click(hint.CloseButton!);
        Assert.Equal(300UL, f.Coins);
        Assert.Equal(new[] { "first", "second" }, closes);
    }

    [Fact]
    public void the_offline_popup_pays_once_when_closed_before_its_video()
    {
        using var f = new HudFixture(Tables(), leaveSeconds: 100);
        var hint = f.Ui.OfflineBonusHint!;

        f.Click(hint.AdsButton!);
        WaitOutTheAdMask(f);
        f.Click(hint.CloseButton!);
        f.CloseVideo();

        Assert.Equal(200UL, f.Coins);
    }

    // The mask covers the popup while the video is asked for; without an answer it lifts after 3 s.
    static void WaitOutTheAdMask(HudFixture f)
    {
        Assert.True(f.Ui.AdMaskGO!.ActiveSelf);
        // A quarter of a second past the mask's limit, so that the popup's own buttons can be
        // clicked again.
        f.Seconds(3.25f);
        Assert.False(f.Ui.AdMaskGO.ActiveSelf);
    }

    [Fact]
    public void the_special_reward_pays_its_amount_once_with_either_button()
    {
        using var f = new HudFixture(Tables());
        var hint = f.Ui.SpRewardHint!;
        var closes = 0;
        hint.Show(250, () => closes++);
        Assert.Equal("250", hint.RewardNumText!.Text);

        f.Click(hint.AdsButton!);
        // The first button has already paid and hidden the popup, without a video. Calling the
        // close handler after it must not pay again, which would make 500.
        hint.OnCloseClick();

        Assert.Equal(0, f.VideosAsked);
        Assert.Equal(250UL, f.Coins);
        Assert.Equal(1, closes);
        Assert.False(hint.SceneObject.ActiveSelf);
    }

    [Fact]
    public void a_payment_shows_the_gain_beside_the_coin_counter()
    {
        using var f = new HudFixture(Tables());
        var hint = f.Ui.PassLevelHint!;
        hint.Show(1500, null);
        f.Click(hint.CloseButton!);
        f.Seconds(0.5f);

        var text = f.Hud.BonusText!;
        Assert.True(text.SceneObject.ActiveSelf);
        Assert.Equal("+1.5k", text.Text);
        Assert.Equal("1.5k", f.Hud.MoneyText!.Text);
        f.Seconds(2f);
        Assert.False(text.SceneObject.ActiveSelf);
    }

    [Fact]
    public void the_gain_is_drawn_on_a_dark_backing_so_it_reads_over_a_light_floor()
    {
        using var f = new HudFixture(Tables());
        f.Hud.PlayBonusEffect(1500, true);
        f.Seconds(0.5f);

        var items = new List<UiDrawItem>();
        UiTree.Collect(items);
        var at = items.FindIndex(i => i.Graphic == f.Hud.BonusText);
        // Rejects both -1, when the text is not drawn, and 0, when nothing is drawn before it; the
        // next line needs the item in front.
        Assert.True(at > 0);
        var backing = Assert.IsType<Formicary.Engine.UI.Image>(items[at - 1].Graphic);
        Assert.Same(f.Hud.BonusText!.SceneObject, backing.SceneObject);
        var c = backing.Color;
        // The backing must be at least 60 percent opaque and its weighted brightness under 0.25,
        // where white would give 1.
        Assert.True(c.A >= 0.6f && 0.3f * c.R + 0.59f * c.G + 0.11f * c.B < 0.25f, $"backing {c}");
        // Whole on screen, where it starts and where it ends.
        foreach (var seconds in new[] { 0f, 1.4f })
        {
            // The waits add up: the backing is measured 0.5 s and then 1.9 s after the effect
            // starts.
            f.Seconds(seconds);
            var (min, max) = UiTree.ScreenBounds(Canvas.RootOf(backing.Transform)!, backing.Rect);
            Assert.True(min.X >= 0f && min.Y >= 0f && max.X <= f.Game.Platform.ScreenSize.X, $"backing at {min} to {max}");
        }
    }
}

/*
 * Checks the two HUD boosts that are paid for with a video: double speed for the ants and a reward
 * that moves into the level. Tests build a HudFixture, let time pass with Seconds, click, and end
 * the video with CloseVideo, because speed or coins are granted when the video closes and not at
 * the click. They then read ant speeds, coins, countdowns or recorded events. Waits add up within
 * a test, so changing one shifts the checks after it.
 */
using Formicary.Engine.Hosting.Bridge;
using Formicary.Game.Ads;
using Formicary.Game.Config;
using Formicary.Game.Core;
using Formicary.Game.Save;
using Formicary.Game.Tests.Progress;
using Formicary.Game.UI;
using Formicary.Game.World;
using Proto;

namespace Formicary.Game.Tests.UI;

public class BoostTests
{
    static HudFixture Game(GameTables? tables = null, Action<UserSaveData>? save = null) =>
        new(tables ?? SpecialAntGame.Tables(), world: true, save: save);

    /// <summary>
    /// Works out the expected speed from the config row of the current chapter and speed level, so
    /// it follows a Speed upgrade made during a test.
    /// </summary>
    static float SpeedOf(RoleBase ant, float rate)
    {
        var world = PlayerData.Instance.MapDataCtrl.CurWorldSaveData;
        var row = AntWorldConfig.Instance[MapDataCtrl.CombineLevelId(world.Chapter, world.SpeedLv)]!;
        return row.Speed * SpecialAntGame.SpeedRateOf(ant.RoleData.Id) * rate;
    }

    static void AllWalkAt(HudFixture f, float rate)
    {
        // Assert.All passes on an empty collection, so the ants must be shown to exist first.
        Assert.NotEmpty(f.Ants);
        Assert.All(f.Ants, a => Assert.Equal(SpeedOf(a, rate), a.RoleData.CurSpeed, 4));
    }

    /// <summary>
    /// The button must be visible and take clicks at this point; the period starts with the closing
    /// of the video.
    /// </summary>
    static void BuyDoubleSpeed(HudFixture f)
    {
        f.Click(f.Hud.DoubleSpeedButton!.SpeedButton!);
        f.CloseVideo();
    }

    [Fact]
    public void double_speed_doubles_every_ant_in_play_and_every_ant_that_joins_and_goes_on_across_a_level_start()
    {
        // The save already holds one extra ant, so double speed is also checked on an ant that
        // comes from saved data.
        using var f = Game(save: s => s.ExtraRoleSaveData = new RoleSaveData { RoleDic = { [105] = 1 } });
        var button = f.Hud.DoubleSpeedButton!;
        Assert.True(button.SceneObject.ActiveSelf);
        Assert.False(button.SliderCountDown!.SceneObject.ActiveSelf);
        AllWalkAt(f, 1f);

        BuyDoubleSpeed(f);
        Assert.Equal(2f, f.World!.CurSpeedRate);
        Assert.True(button.SliderCountDown.SceneObject.ActiveSelf);
        AllWalkAt(f, 2f);

        // Joining during the period: an ordinary ant of a Count upgrade, a shop ant and a trial ant;
        // then a Speed upgrade refreshes everyone's figures.
        f.Map.UpgradeWorldProperty(WorldProperty.Count, 1);
        f.World.RoleControl.AddExtraRole(106, 1);
        f.World.RoleControl.AddTempRole(107, 1, 60f);
        // This moves SpeedLv to another row, so the expected figure changes as well; the doubling
        // must survive the recalculation.
        f.Map.UpgradeWorldProperty(WorldProperty.Speed, 1);
        Assert.Equal(6, f.Ants.Count);
        AllWalkAt(f, 2f);

        f.Seconds(10f);
        f.StartLevel("1-2");
        Assert.Equal(2f, f.World.CurSpeedRate);
        // The ants that joined must come along into the new level, and at the doubled speed.
        Assert.Equal(6, f.Ants.Count);
        AllWalkAt(f, 2f);
        // The period counts on from where it was.
        Assert.InRange(button.SliderCountDown.curTime, 10f, 10.5f);
        f.Seconds(5f);

        // 10 + 5 + 16 = 31 s in total, past the 30 s period although a level start lay in between.
        f.Seconds(16f);
        Assert.Equal(1f, f.World.CurSpeedRate);
        AllWalkAt(f, 1f);
        Assert.False(button.SceneObject.ActiveSelf);
    }

    [Fact]
    public void after_a_period_the_button_is_away_for_the_pause_and_a_level_start_brings_it_back_early()
    {
        using var f = Game();
        var button = f.Hud.DoubleSpeedButton!;
        BuyDoubleSpeed(f);
        f.Seconds(30.5f);
        Assert.False(button.SceneObject.ActiveSelf);
        Assert.False(button.isInEffect);

        // The pause lasts about 10 s after the period: at 39.5 s the button is still away, at 41 s
        // it is back.
        f.Seconds(9f);
        Assert.False(button.SceneObject.ActiveSelf);
        f.Seconds(1.5f);
        Assert.True(button.SceneObject.ActiveSelf);
        Assert.False(button.SliderCountDown!.SceneObject.ActiveSelf);
        Assert.True(button.SpeedButton!.Interactable);

        BuyDoubleSpeed(f);
        // Only about a second of the pause has gone by here, so it is the level start that brings
        // the button back.
        f.Seconds(31f);
        Assert.False(button.SceneObject.ActiveSelf);
        f.StartLevel("1-2");
        Assert.True(button.SceneObject.ActiveSelf);
        Assert.Equal(1f, f.World!.CurSpeedRate);
        // Shown three times (the first level, after the pause, at the level start), clicked twice.
        Assert.Equal(3, f.Events.Count(e => e == "Doublespeedshow 首页-展示-双倍速度按钮"));
        Assert.Equal(2, f.Events.Count(e => e == "Doublespeedclick 首页-点击-双倍速度按钮"));
    }

    [Fact]
    public void a_second_video_restarts_the_countdown_at_the_full_length()
    {
        using var f = Game();
        var button = f.Hud.DoubleSpeedButton!;
        BuyDoubleSpeed(f);
        // The button takes no click for 3 s after one.
        Assert.False(button.SpeedButton!.Interactable);
        // Well past the click lock, with about 10 s of the first period left.
        f.Seconds(20f);
        Assert.True(button.SpeedButton.Interactable);

        BuyDoubleSpeed(f);
        // curTime counts up from zero, so a value near zero means a fresh start and not time added
        // to the rest.
        Assert.InRange(button.SliderCountDown!.curTime, 0f, 0.5f);
        Assert.Equal("00:30", button.SliderCountDown.TimeText!.Text);
        // Now about 45 s after the first purchase; an end still timed from that one would have
        // come already.
        f.Seconds(25f);
        Assert.True(button.isInEffect);
        Assert.Equal(2f, f.World!.CurSpeedRate);
        f.Seconds(6f);
        Assert.False(button.isInEffect);
        Assert.Equal(1f, f.World.CurSpeedRate);
    }

    [Fact]
    public void a_video_that_closes_once_the_period_is_over_still_gives_a_whole_period_that_ends()
    {
        using var f = Game();
        var button = f.Hud.DoubleSpeedButton!;
        BuyDoubleSpeed(f);
        // The second video opens 25 s into the period and stays open for 6 s more, so the period
        // runs out behind it.
        f.Seconds(25f);
        f.Click(button.SpeedButton!);
        f.Seconds(6f);
        Assert.False(button.SceneObject.ActiveSelf);

        // Closing must bring the hidden button back and start a new period with its own end, or
        // the speed would stay doubled.
        f.CloseVideo();
        Assert.True(button.SceneObject.ActiveSelf);
        Assert.True(button.SliderCountDown!.isShow);
        AllWalkAt(f, 2f);
        f.Seconds(31f);
        Assert.Equal(1f, f.World!.CurSpeedRate);
        AllWalkAt(f, 1f);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(99)]
    public void the_crossing_reward_comes_in_odds_plus_one_level_starts_of_a_hundred(int odds)
    {
        using var f = new HudFixture(SpecialAntGame.Tables().Constant(GameTables.SceneParticularlyEarningsOdds, odds));
        var reward = f.Hud.TempReward!;
        // Both generators start from the same seed, after the fixture is built, so that draws made
        // during its setup cannot shift the sequence. Each level start must take exactly one draw
        // for the two to stay in step.
        GameRandom.Seed(7);
        var same = new Random(7);
        int drawn = 0, expected = 0;
        for (var i = 0; i < 1000; i++)
        {
            reward.OnLoadStage();
            // A level start without a reward must leave timerTask null, or an earlier hit would be
            // counted again.
            if (reward.timerTask != null) drawn++;
            // The draw runs from 0 to 99 and compares with "at most": -1 never hits, 0 hits once
            // in a hundred, 99 hits each time.
            if (same.Next(0, 100) <= odds) expected++;
        }

        Assert.Equal(expected, drawn);
        switch (odds)
        {
            case < 0: Assert.Equal(0, drawn); break;
            // About 10 hits are expected in 1000 draws; the range leaves room for chance.
            case 0: Assert.InRange(drawn, 3, 25); break;
            default: Assert.Equal(1000, drawn); break;
        }
    }

    [Fact]
    public void a_drawn_reward_moves_in_ten_seconds_into_the_level_and_waits_twenty_seconds()
    {
        // Odds of 99 make the draw certain, so the fixture's first level start already sets the
        // reward going.
        using var f = Game(SpecialAntGame.Tables().Constant(GameTables.SceneParticularlyEarningsOdds, 99));
        var reward = f.Hud.TempReward!;
        f.Seconds(9.5f);
        Assert.False(reward.SceneObject.ActiveSelf);
        f.Seconds(0.75f);
        Assert.True(reward.SceneObject.ActiveSelf);
        Assert.Equal("Move", reward.RewardAnimator!.CurrentState);
        Assert.Contains("Temporaryrewardshow 首页-展示-临时奖励按钮", f.Events);
        Assert.InRange(reward.RewardRect!.AnchoredPosition.X, reward.StartX, reward.EndX - 1f);

        // 12.5 s after the start: the move is over and the waiting countdown has begun.
        f.Seconds(2.25f);
        Assert.Equal(reward.EndX, reward.RewardRect.AnchoredPosition.X);
        Assert.Equal("Idle", reward.RewardAnimator.CurrentState);
        Assert.True(reward.SliderCountDown!.isShow);
        // Still there at 31.5 s and gone at 32.5 s, which fits 20 s of waiting after the arrival.
        f.Seconds(19f);
        Assert.True(reward.SceneObject.ActiveSelf);
        f.Seconds(1f);
        Assert.False(reward.SceneObject.ActiveSelf);
        Assert.Equal(0UL, f.Coins);
    }

    [Theory]
    [InlineData(true, 2f, 1200UL)]
    [InlineData(false, 1.5f, 900UL)]
    [InlineData(false, -1f, 0UL)]
    public void the_reward_pays_the_three_current_prices_times_the_factor(bool powerAtTop, float factor, ulong paid)
    {
        var tables = SpecialAntGame.Tables().Constant(GameTables.SceneParticularlyEarnings, factor);
        using var f = new HudFixture(tables, progress: m =>
        {
            // Takes Power to its top level, where its own price is 0; the payment must then still
            // come out the same.
            if (powerAtTop) m.UpgradeWorldProperty(WorldProperty.Power, 1);
        });
        var reward = f.Hud.TempReward!;
        // Shows the reward directly, without the draw and the ten seconds of waiting.
        reward.ShowSceneRewards();
        f.Seconds(2.5f);

        f.Click(reward.TempRewardButton!);
        Assert.Equal(0UL, f.Coins);
        Assert.Equal("Temporaryrewardclick 首页-点击-临时奖励按钮", f.Events[^1]);
        f.CloseVideo();

        // 100 + 200 + 300 (the Power price one level below its top, where the price is 0).
        Assert.Equal(paid, f.Coins);
        Assert.False(reward.SceneObject.ActiveSelf);
    }

    [Fact]
    public void prices_too_large_to_add_pay_the_largest_count()
    {
        // Two halves of the largest value make it less one, so adding 10 already overflows, before
        // the factor of 2 is applied.
        var tables = new GameTables().Level("1-1")
            .World(1, 1, speedCost: ulong.MaxValue / 2, countCost: ulong.MaxValue / 2, powerCost: 10)
            .Role(ConstNum.BaseRoleId)
            .Constant(GameTables.SceneParticularlyEarnings, 2f);
        using var f = new HudFixture(tables);
        Assert.Equal(ulong.MaxValue, TempReward.RewardAmount());
    }

    [Fact]
    public void leaving_a_level_while_the_reward_moves_in_stops_and_hides_it_and_the_new_level_draws_again()
    {
        using var f = Game(SpecialAntGame.Tables().Constant(GameTables.SceneParticularlyEarningsOdds, 99));
        var reward = f.Hud.TempReward!;
        // About one second into the move, so x lies strictly between the two ends.
        f.Seconds(11f);
        Assert.True(reward.SceneObject.ActiveSelf);
        var x = reward.RewardRect!.AnchoredPosition.X;
        Assert.InRange(x, reward.StartX + 1f, reward.EndX - 1f);

        f.StartLevel("1-2");
        Assert.False(reward.SceneObject.ActiveSelf);
        Assert.Null(reward.tweener);
        // A move that was hidden but not stopped would change x during these seconds.
        f.Seconds(3f);
        Assert.Equal(x, reward.RewardRect.AnchoredPosition.X);
        Assert.False(reward.SceneObject.ActiveSelf);

        // 3 + 7.5 = 10.5 s after the level start: the new reward has just set off, from StartX and
        // not from where the old one stopped, so it is still left of x.
        f.Seconds(7.5f);
        Assert.True(reward.SceneObject.ActiveSelf);
        Assert.InRange(reward.RewardRect.AnchoredPosition.X, reward.StartX, x - 1f);
    }

    [Fact]
    public void a_reward_video_pays_once_even_after_the_countdown_hid_the_reward_and_leaves_a_later_reward_alone()
    {
        using var f = new HudFixture(SpecialAntGame.Tables());
        var reward = f.Hud.TempReward!;
        reward.ShowSceneRewards();
        f.Seconds(2.5f);
        f.Click(reward.TempRewardButton!);
        // Longer than the 20 s wait, so the reward hides itself while its video is still open.
        f.Seconds(21f);
        Assert.False(reward.SceneObject.ActiveSelf);

        // A second reward is on show when the first one's video closes; the payment must not hide
        // it.
        reward.ShowSceneRewards();
        f.CloseVideo();
        Assert.Equal(1200UL, f.Coins);
        Assert.True(reward.SceneObject.ActiveSelf);

        // A repeated close from the host pays nothing more.
        HostBridge.Send(SDKInsert.ObjectName, "OnVideoClose", "");
        // Gives a repeated payment time to arrive before the coins are read again.
        f.Seconds(0.25f);
        Assert.Equal(1200UL, f.Coins);
    }
}

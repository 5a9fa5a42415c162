/*
 * Follows a cleared level through the reward popup, the world map, the balance and the save. Clear
 * passes a level; the tests then close the popup plainly or through its video, and read the
 * messages the fixture collected in Sent. A reward stays in PendingPassReward until one of those
 * two ways pays it, so it can outlive a session and add up with the next level's reward. Closing
 * sends StartNextLevel only where the game still has to move on, not when the map has opened or
 * when the reward came from an earlier session.
 */
using Formicary.Game.Core;
using Formicary.Game.Save;
using Formicary.Game.Tests.Progress;

namespace Formicary.Game.Tests.UI;

public class LevelClearedTests
{
    // Chapter 1 has two levels, chapter 2 one; there is no chapter 3.
    static GameTables Tables() => new GameTables()
        .Level("1-1", passRewards: 90).Level("1-2", passRewards: 200).Level("2-1", passRewards: 1500)
        .Chapter(1).Chapter(2)
        .World(1, 1).World(2, 1)
        .Role(ConstNum.BaseRoleId);

    /// <summary>
    /// OnPassLevel takes no level, so the one to clear must be made current first. The frame lets
    /// the interface react before a test reads it. On return the current level is already the
    /// following one.
    /// </summary>
    static void Clear(HudFixture f, string levelId)
    {
        f.Map.SetCurLevel(f.Map.GetLevelSaveData(levelId));
        f.Map.OnPassLevel();
        f.Game.Host.RunFrame();
    }

    [Fact]
    public void a_level_inside_a_chapter_shows_its_reward_and_closing_starts_the_next_level_with_the_coins_paid()
    {
        using var f = new HudFixture(Tables());
        var coinsAtStart = new List<ulong>();
        // Notes the balance at the moment the message arrives, which shows that the coins are paid
        // before the next level starts.
        MsgManager.Instance.RegisterMsg(MsgType.StartNextLevel, () => coinsAtStart.Add(f.Coins));

        Clear(f, "1-1");
        var hint = f.Ui.PassLevelHint!;
        Assert.True(hint.SceneObject.ActiveSelf);
        Assert.Equal("90", hint.BaseBum!.Text);
        Assert.False(f.Ui.WorldMapPanel!.SceneObject.ActiveSelf);
        // One of the chapter's two levels is passed: 1 / 2.
        Assert.Equal(0.5f, f.Hud.Progress!.FillAmount);
        // Nothing may start while the reward is still open.
        Assert.Empty(f.Sent);

        f.Click(hint.CloseButton!);

        Assert.Equal(new[] { MsgType.StartNextLevel }, f.Sent);
        Assert.Equal(new[] { 90UL }, coinsAtStart);
    }

    [Fact]
    public void the_last_level_of_a_chapter_with_a_next_chapter_opens_the_map_and_closing_the_reward_starts_nothing()
    {
        using var f = new HudFixture(Tables());
        Clear(f, "1-1");
        f.Click(f.Ui.PassLevelHint!.CloseButton!);
        // Closing the first reward sent StartNextLevel. Dropping it lets the empty check below
        // speak for 1-2 alone.
        f.Sent.Clear();

        Clear(f, "1-2");

        Assert.True(f.Ui.PassLevelHint.SceneObject.ActiveSelf);
        Assert.True(f.Ui.WorldMapPanel!.SceneObject.ActiveSelf);
        Assert.Equal(1f, f.Hud.Progress!.FillAmount);
        f.Click(f.Ui.PassLevelHint.CloseButton!);
        Assert.Empty(f.Sent);
        // Both rewards are paid, 90 + 200, although the second close starts no level.
        Assert.Equal(290UL, f.Coins);
        Assert.True(f.Ui.WorldMapPanel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void replaying_a_finished_chapter_opens_the_map_again_on_any_of_its_levels()
    {
        using var f = new HudFixture(Tables(), progress: map =>
        {
            // With both levels passed beforehand the chapter counts as finished, so even 1-1,
            // which is not its last level, opens the map.
            map.GetLevelSaveData("1-1").HadPassed = true;
            map.GetLevelSaveData("1-2").HadPassed = true;
        });

        Clear(f, "1-1");

        Assert.True(f.Ui.WorldMapPanel!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void the_last_level_of_the_last_chapter_closes_into_the_next_level_like_any_other()
    {
        using var f = new HudFixture(Tables());

        // 2-1 is the only level of chapter 2 and no chapter follows, so there is nothing new to
        // show on the map.
        Clear(f, "2-1");

        Assert.False(f.Ui.WorldMapPanel!.SceneObject.ActiveSelf);
        f.Click(f.Ui.PassLevelHint!.CloseButton!);
        Assert.Equal(new[] { MsgType.StartNextLevel }, f.Sent);
        Assert.Equal(1500UL, f.Coins);
    }

    /// <summary>
    /// The cases step to a level in the same chapter, into the next chapter, and from the very last
    /// level to 1-1.
    /// </summary>
    [Theory]
    [InlineData("1-1", "1-2")]
    [InlineData("1-2", "2-1")]
    [InlineData("2-1", "1-1")]
    public void clearing_a_level_the_end_of_a_chapter_or_the_last_level_logs_no_error_line(string cleared, string next)
    {
        using var f = new HudFixture(Tables());
        // ToList copies the lines logged so far, so that one added by Clear shows up as a
        // difference.
        var errorsBefore = f.Game.Errors.ToList();

        Clear(f, cleared);

        Assert.True(f.Ui.PassLevelHint!.SceneObject.ActiveSelf);
        Assert.Equal(next, f.Map.CurLevelSaveData.LevelId);
        Assert.Equal(errorsBefore, f.Game.Errors);
    }

    [Fact]
    public void a_pass_reward_left_open_at_the_end_of_the_game_is_saved_and_offered_again_at_the_next_start()
    {
        // Declared outside the using block because it carries the reward from the first game into
        // the second.
        ulong pending;
        using (var f = new HudFixture(Tables()))
        {
            Clear(f, "1-1");
            // Saved with the popup still open, so the reward is unpaid while the level has already
            // moved on to 1-2.
            PlayerData.Instance.SaveData();
            Assert.True(SaveFile.TryParse(File.ReadAllBytes(f.Game.SavePath), out var saved, out _));
            pending = saved.BaseData.PendingPassReward;
            Assert.Equal("1-2", saved.MapSaveData.MapDataDic[1].LastPlayLevel);
        }
        Assert.Equal(90UL, pending);

        // Only the pending reward is carried over, not the rest of the save, so the balance starts
        // at 0 and ends at exactly 90.
        using var next = new HudFixture(Tables(), progress: _ => PlayerData.Instance.playerBaseData.PendingPassReward = pending);
        var hint = next.Ui.PassLevelHint!;
        Assert.True(hint.SceneObject.ActiveSelf);
        Assert.Equal("90", hint.BaseBum!.Text);

        next.Click(hint.CloseButton!);

        Assert.Equal(90UL, next.Coins);
        Assert.Equal(0UL, PlayerData.Instance.playerBaseData.PendingPassReward);
        // The level moved on before the game ended: closing starts nothing.
        Assert.Empty(next.Sent);
    }

    // The reward left from the last game is offered at the start while the level plays on behind it,
    // so the next level can be cleared while its tripling video plays.
    static HudFixture WithRewardLeftOpen() =>
        new(Tables(), progress: _ => PlayerData.Instance.playerBaseData.PendingPassReward = 100);

    static ulong Pending => PlayerData.Instance.playerBaseData.PendingPassReward;

    [Fact]
    public void a_tripling_video_that_closes_after_the_next_level_was_cleared_pays_its_reward_tripled_and_leaves_the_new_one()
    {
        using var f = WithRewardLeftOpen();
        var hint = f.Ui.PassLevelHint!;
        // Asks for the video on the old reward of 100. It stays unanswered until CloseVideo, and
        // the clear below adds 90 to what is pending: 190, or 570 tripled.
        f.Click(hint.AdsButton!);
        Clear(f, "1-1");
        Assert.Equal(("190", "570"), (hint.BaseBum!.Text, hint.ExtraNum!.Text));

        f.CloseVideo();

        // The video pays only for what was pending when it was asked for: 100 * 3 = 300. The 90
        // earned since stays on offer, so the popup must remain open and no level may start.
        Assert.Equal(300UL, f.Coins);
        Assert.True(hint.SceneObject.ActiveSelf);
        Assert.Equal(("90", "270", 90UL), (hint.BaseBum.Text, hint.ExtraNum.Text, Pending));
        Assert.Empty(f.Sent);
        // On disk within a second of the pass's own save.
        f.Seconds(1.25f);
        Assert.True(SaveFile.TryParse(File.ReadAllBytes(f.Game.SavePath), out var saved, out _));
        Assert.Equal((300UL, 90UL), (saved.BaseData.CoinCount, saved.BaseData.PendingPassReward));

        f.Click(hint.CloseButton!);

        // The plain close adds the remaining 90 to the 300.
        Assert.Equal((390UL, 0UL), (f.Coins, Pending));
        // This reward belongs to a level cleared in this session, so closing it does start the
        // next one.
        Assert.Equal(new[] { MsgType.StartNextLevel }, f.Sent);
        Assert.False(hint.SceneObject.ActiveSelf);
    }

    [Fact]
    public void a_late_tripling_video_pays_nothing_once_the_plain_close_has_taken_its_reward()
    {
        using var f = WithRewardLeftOpen();
        var hint = f.Ui.PassLevelHint!;
        f.Click(hint.AdsButton!);
        f.Seconds(3.25f);
        Clear(f, "1-1");
        f.Click(hint.CloseButton!);
        // The plain close takes both rewards untripled, 100 + 90, and leaves nothing for the video
        // to triple.
        Assert.Equal(190UL, f.Coins);

        f.CloseVideo();

        Assert.Equal((190UL, 0UL), (f.Coins, Pending));
        Assert.Equal(new[] { MsgType.StartNextLevel }, f.Sent);
    }

    [Fact]
    public void a_cleared_level_puts_the_shop_hint_schedule_back_to_a_full_wait()
    {
        using var f = new HudFixture(Tables());
        // Kept in a variable because clearing a level puts a new task in the field.
        var first = f.Ui.showShopHintTimerTask!;
        f.Seconds(200f);

        Clear(f, "1-1");

        Assert.Equal(TaskState.Stop, first.state);
        var next = f.Ui.showShopHintTimerTask!;
        Assert.NotSame(first, next);
        Assert.Equal(TaskState.Running, next.state);
        // The same wait started about 200 seconds later falls due about 200 seconds later. The
        // margin covers frame steps.
        Assert.InRange(next.nextTime - first.nextTime, 199f, 201f);
    }
}

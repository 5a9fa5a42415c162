using Formicary.Game.Core;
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
        MsgManager.Instance.RegisterMsg(MsgType.StartNextLevel, () => coinsAtStart.Add(f.Coins));

        Clear(f, "1-1");
        var hint = f.Ui.PassLevelHint!;
        Assert.True(hint.SceneObject.ActiveSelf);
        Assert.Equal("90", hint.BaseBum!.Text);
        Assert.False(f.Ui.WorldMapPanel!.SceneObject.ActiveSelf);
        Assert.Equal(0.5f, f.Hud.Progress!.FillAmount);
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
        f.Sent.Clear();

        Clear(f, "1-2");

        Assert.True(f.Ui.PassLevelHint.SceneObject.ActiveSelf);
        Assert.True(f.Ui.WorldMapPanel!.SceneObject.ActiveSelf);
        Assert.Equal(1f, f.Hud.Progress!.FillAmount);
        f.Click(f.Ui.PassLevelHint.CloseButton!);
        Assert.Empty(f.Sent);
        Assert.Equal(290UL, f.Coins);
        Assert.True(f.Ui.WorldMapPanel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void replaying_a_finished_chapter_opens_the_map_again_on_any_of_its_levels()
    {
        using var f = new HudFixture(Tables(), progress: map =>
        {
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

        Clear(f, "2-1");

        Assert.False(f.Ui.WorldMapPanel!.SceneObject.ActiveSelf);
        f.Click(f.Ui.PassLevelHint!.CloseButton!);
        Assert.Equal(new[] { MsgType.StartNextLevel }, f.Sent);
        Assert.Equal(1500UL, f.Coins);
    }

    [Fact]
    public void a_level_inside_the_last_chapter_is_cleared_without_an_error_line()
    {
        var tables = new GameTables()
            .Level("1-1", passRewards: 90).Level("1-2", passRewards: 200)
            .Chapter(1)
            .World(1, 1)
            .Role(ConstNum.BaseRoleId);
        using var f = new HudFixture(tables);
        var errorsBefore = f.Game.Errors.Count();

        Clear(f, "1-1");

        Assert.True(f.Ui.PassLevelHint!.SceneObject.ActiveSelf);
        Assert.Equal(errorsBefore, f.Game.Errors.Count());
    }

    [Fact]
    public void a_cleared_level_puts_the_shop_hint_schedule_back_to_a_full_wait()
    {
        using var f = new HudFixture(Tables());
        var first = f.Ui.showShopHintTimerTask!;
        f.Seconds(200f);

        Clear(f, "1-1");

        Assert.Equal(TaskState.Stop, first.state);
        var next = f.Ui.showShopHintTimerTask!;
        Assert.NotSame(first, next);
        Assert.Equal(TaskState.Running, next.state);
        Assert.InRange(next.nextTime - first.nextTime, 199f, 201f);
    }
}

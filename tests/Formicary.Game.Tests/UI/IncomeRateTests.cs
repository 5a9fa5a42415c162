/*
 * Feeds the coins-per-second readout and reads back both its number, CurRate, and its label. Two
 * tests report trips by calling WorldHooks.OnTripPaid themselves and let the fixture's clock run
 * between payments. The last lets ScriptedPlayer's ants earn and compares the rate with the
 * balance's real growth.
 */
using Formicary.Engine.UI;
using Formicary.Game.Core;
using Formicary.Game.Save;
using Formicary.Game.Tests.Progress;
using Formicary.Game.UI;
using Formicary.Game.World;

namespace Formicary.Game.Tests.UI;

/// <summary>The coins per second under the coin counter.</summary>
public class IncomeRateTests
{
    static IncomeRate Rate(HudFixture f) => f.Hud.SceneObject.GetComponentInChildren<IncomeRate>()!;

    static string Shown(HudFixture f) => Rate(f).RateText!.Text;

    [Fact]
    public void the_rate_is_what_the_trips_paid_over_the_last_ten_seconds_not_the_rewards()
    {
        using var f = new HudFixture(GameTables.Default().Chapter(1).Constant(14, 1000f));
        Assert.Equal("0/s", Shown(f));

        // 30 coins a second for twelve seconds, and a large reward paid in between.
        for (var i = 0; i < 12; i++)
        {
            WorldHooks.OnTripPaid!(30UL);
            // AddMoney raises the balance without reporting a trip. Counted as income, it would
            // add 100,000 / 10 = 10,000 a second.
            if (i == 5) PlayerData.Instance.AddMoney(100_000UL);
            f.Seconds(1f);
        }
        // Leaves room for nine to eleven payments in the window: 270 / 10 = 27, 330 / 10 = 33.
        Assert.InRange(Rate(f).CurRate, 27.0, 33.0);
        Assert.Equal("30/s", Shown(f));

        // Trips stop: the window empties as the seconds pass.
        f.Seconds(11f);
        Assert.Equal("0/s", Shown(f));
    }

    [Fact]
    public void a_slow_colony_reads_in_tenths_and_a_rich_one_in_the_short_form()
    {
        using var f = new HudFixture(GameTables.Default().Chapter(1).Constant(14, 1000f));
        for (var i = 0; i < 10; i++)
        {
            // Five payments of 5 in ten seconds: 25 / 10 = 2.5.
            WorldHooks.OnTripPaid!(i % 2 == 0 ? 5UL : 0UL);
            f.Seconds(1f);
        }
        Assert.Equal("2.5/s", Shown(f));

        for (var i = 0; i < 10; i++)
        {
            WorldHooks.OnTripPaid!(15_000UL);
            f.Seconds(1f);
        }
        // The slow payments have left the window: 150,000 / 10 = 15,000.
        Assert.Equal("15k/s", Shown(f));
    }

    [Fact]
    public void on_the_shipped_game_the_rate_follows_the_coins_the_ants_bring()
    {
        using var p = new ScriptedPlayer();
        // Fills the window before measuring starts.
        p.Seconds(20f);
        var before = p.Coins;
        p.Seconds(10f);
        var earned = (double)(p.Coins - before) / 10.0;

        var rate = p.Hud.SceneObject.GetComponentInChildren<IncomeRate>()!;
        Assert.True(earned > 0, "the ants brought nothing");
        Assert.InRange(rate.CurRate, earned * 0.7, earned * 1.3);
        Assert.EndsWith("/s", rate.RateText!.Text);
    }
}

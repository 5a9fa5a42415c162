using System.Numerics;
using Formicary.Game.Save;
using Formicary.Game.Tests.Progress;
using Formicary.Game.UI;
using Formicary.Game.World;
using Formicary.Testing;

namespace Formicary.Game.Tests.UI;

[Collection(AloneCollection.Name)]
public class HudSteadyPlayTests
{
    [Fact]
    public void the_hud_answers_a_payment_every_frame_without_allocating()
    {
        // Late in the game: half a billion coins, so a share's coins leave the counter's "500m" as it is.
        using var f = new HudFixture(GameTables.Default().Constant(GameTables.FreeUpgradeHintSpace, 10000f),
            coins: 500_000_000UL, frameTime: 1f / 30f);
        var at = new Vector3(0f, -300f, 0f);
        var flying = f.Ui.CoinEffectRect!.Parent!;
        void Deliver()
        {
            // What an ant's home-coming asks of the HUD: the coins, the coins per second and the fly-out.
            PlayerData.Instance.AddMoney(3UL);
            WorldHooks.OnTripPaid!(3UL);
            f.Ui.ShowCoinEffect(2, at);
            f.Game.Host.RunFrame();
        }
        // Long enough for the coins per second to settle over its ten seconds.
        for (var i = 0; i < 400; i++) Deliver();
        Assert.Equal("500m", f.Hud.MoneyText!.Text);
        Assert.InRange(flying.ChildCount, 3, 1 + 2 * 40);
        Assert.Equal("90/s", f.Hud.SceneObject.GetComponentInChildren<IncomeRate>()!.RateText!.Text);

        var allocations = new Allocations();
        for (var stretch = 0; stretch < 10; stretch++)
        {
            allocations.Start();
            for (var i = 0; i < 30; i++) Deliver();
            allocations.Stop();
        }

        Assert.True(allocations.LeftOut < 10);
        Assert.Equal(0L, allocations.Bytes);
    }
}

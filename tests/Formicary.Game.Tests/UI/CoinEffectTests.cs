/*
 * Checks the coins that fly in the HUD when pieces are delivered: how many objects exist, when
 * they return to the pool and when none may appear. The tests count the children of the layer that
 * holds the hidden template coin, so an untouched layer has 1 child.
 */
using System.Numerics;
using Formicary.Engine.Hosting;
using Formicary.Game.Tests.Progress;

namespace Formicary.Game.Tests.UI;

public class CoinEffectTests
{
    [Fact]
    public void coins_in_flight_come_from_a_pool_that_grows_only_to_the_most_in_flight_at_once()
    {
        using var f = new HudFixture(GameTables.Default());
        var ui = f.Ui;
        var layer = ui.CoinEffectRect!.Parent!;
        var at = new Vector3(10f, 20f, 0f);

        ui.ShowCoinEffect(3, at);
        ui.ShowCoinEffect(2, at);
        Assert.Equal(1 + 5, layer.ChildCount);
        // The pool counts only coins at rest; the five are in flight.
        Assert.Equal(0, ui.CoinPoolCount);
        Assert.False(ui.CoinEffectRect.SceneObject.ActiveSelf);

        // The first coin of each delivery returns a second after it appeared, the later ones a quarter second apart.
        f.Seconds(1f);
        Assert.Equal(2, ui.CoinPoolCount);
        f.Seconds(1f);
        Assert.Equal(5, ui.CoinPoolCount);

        // Four of the five resting coins are reused, so the layer does not grow.
        ui.ShowCoinEffect(4, at);
        Assert.Equal(1 + 5, layer.ChildCount);
        Assert.Equal(1, ui.CoinPoolCount);
        f.Seconds(2f);
        Assert.Equal(5, ui.CoinPoolCount);
    }

    [Fact]
    public void coins_fly_from_the_nest_only_on_a_host_that_draws()
    {
        using var p = new ScriptedPlayer();
        var layer = p.Ui.CoinEffectRect!.Parent!;
        var paid = p.Coins;
        p.Game.Host.RunUntil(() => p.Coins > paid, 120f);
        // Coins were paid, yet only the template is there: payment does not depend on the effect.
        Assert.Equal(1, layer.ChildCount);

        // Having a renderer is the only thing changed before the second delivery.
        p.Game.Host.Renderer = new BlankRenderer();
        paid = p.Coins;
        p.Game.Host.RunUntil(() => p.Coins > paid, 120f);
        Assert.True(layer.ChildCount > 1);
    }

    sealed class BlankRenderer : IRenderer
    {
        public void Render() { }
    }

    [Fact]
    public void no_coins_fly_for_no_pieces()
    {
        using var f = new HudFixture(GameTables.Default());
        var layer = f.Ui.CoinEffectRect!.Parent!;

        f.Ui.ShowCoinEffect(0, Vector3.Zero);
        // A negative count must be as harmless as zero.
        f.Ui.PlayCoinEffect(-2);

        Assert.Equal(1, layer.ChildCount);
    }
}

using System.Globalization;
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

    [Theory]
    // A trip now and then: a few coins a second, shown with a decimal, and a counter that moves slowly.
    [InlineData(15, 1UL)]
    // A trip every frame: thousands a second, and a counter whose figure changes every frame.
    [InlineData(1, 300UL)]
    public void the_hud_shows_changing_coins_rates_and_countdowns_without_allocating(int tripEvery, ulong tripCoins)
    {
        using var f = new HudFixture(GameTables.Default().Constant(GameTables.FreeUpgradeHintSpace, 10000f)
            .Constant(GameTables.DoubleSpeedTime, 3600f), coins: 1000UL, frameTime: 1f / 30f);
        var speed = f.Hud.DoubleSpeedButton!;
        speed.Show();
        f.Click(speed.SpeedButton!);
        f.CloseVideo();
        var trials = f.Hud.TryOutIconManager!;
        trials.ShowBuffIcon(104, 3000f);
        var trial = trials.ShownIcons[0];
        var slider = speed.SliderCountDown!;
        var labels = new[] { f.Hud.MoneyText!, f.Hud.SceneObject.GetComponentInChildren<IncomeRate>()!.RateText!, slider.TimeText!, trial.CountDown! };
        var frame = 0;
        void Play()
        {
            // More coins a trip as the game goes on, so the coins per second keep changing.
            if (++frame % tripEvery == 0)
            {
                var coins = tripCoins * (ulong)(1 + frame / 300);
                PlayerData.Instance.AddMoney(coins);
                WorldHooks.OnTripPaid!(coins);
            }
            f.Game.Host.RunFrame();
        }
        for (var i = 0; i < 400; i++) Play();

        var shown = labels.Select(_ => new HashSet<string>()).ToArray();
        var allocations = new Allocations();
        const int Stretches = 10;
        for (var stretch = 0; stretch < Stretches; stretch++)
        {
            allocations.Start();
            for (var i = 0; i < 30; i++) Play();
            allocations.Stop();
            for (var k = 0; k < labels.Length; k++) shown[k].Add(labels[k].Text);
        }

        Assert.True(allocations.LeftOut < 5);
        Assert.Equal(0L, allocations.Bytes);
        // Every label changed its text while it was counted: the counter and the rate several times,
        // the countdowns once a second.
        Assert.All(shown[..2], texts => Assert.True(texts.Count >= 4, string.Join(" ", texts)));
        Assert.All(shown[2..], texts => Assert.Equal(Stretches, texts.Count));
        Assert.Equal(UIUtility.ChangeBigNum(f.Coins), labels[0].Text);
        Assert.EndsWith("/s", labels[1].Text);
        var left = (int)MathF.Ceiling(slider.curMaxTime - slider.curTime);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", left / 60, left % 60), labels[2].Text);
        var trialLeft = (int)trial.curTime;
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", trialLeft / 60, trialLeft % 60), labels[3].Text);
    }
}

using Formicary.Engine.Core;

namespace Formicary.Desktop.Tests.Screens;

/// <summary>
/// The game scene on the shipped content in a real window, brought by the player's clicks and videos
/// to the boosts, the try-out and the shop; each is saved as a picture beside the tests and checked for
/// what a player must see.
/// </summary>
[Trait("Category", "Window")]
[Collection(WindowCollection.Name)]
public class BoostAndShopWindowTests
{
    const int Width = WindowGame.Width;
    const int Height = WindowGame.Height;

    [WindowFact]
    public void the_boosts_the_try_out_and_the_shop_look_right_in_the_window()
    {
        using var w = new WindowGame("Formicary shop test", 0.25f, seed: 5);
        var hud = w.Hud;

        // Double speed: bought by a video, the countdown drains on the button.
        var speed = hud.DoubleSpeedButton!;
        Assert.True(speed.SceneObject.ActiveSelf);
        w.Click(speed.SpeedButton!);
        w.WatchVideo();
        w.Seconds(20f);
        var shot = w.Shot("boost-double-speed.png");
        Assert.Equal("01:10", speed.SliderCountDown!.TimeText!.Text);
        Assert.True(shot.Count(w.Box(speed.SliderCountDown.TimeText), Color.White) > 30, "no time on the double-speed button");

        // The crossing reward, moved in and waiting.
        var reward = hud.TempReward!;
        reward.ShowSceneRewards();
        w.Seconds(3f);
        shot = w.Shot("boost-temp-reward.png");
        var box = w.Box(reward);
        Assert.True(box.Min.X >= 0f && box.Max.X <= Width, $"the reward is not whole on screen: {box}");
        Assert.True(shot.Count(box, Color.FromBytes(255, 204, 61)) > 500, "no gold on the reward");

        // The try-out, offered at a stage load and taken twice.
        var tryOut = w.Ui.TryOutHint!;
        for (var i = 0; i < 2; i++)
        {
            tryOut.canShow = true;
            Assert.True(tryOut.Show());
            w.Seconds(0.5f);
            if (i == 0)
            {
                shot = w.Shot("tryout-popup.png");
                Assert.True(shot.Count(w.Box(tryOut.AntName!), Color.FromBytes(89, 59, 31)) > 100, "no ant name on the try-out");
            }
            w.Click(tryOut.AdsButton!);
            w.WatchVideo();
        }
        w.Seconds(1f);
        var icons = hud.TryOutIconManager!.ShownIcons;
        Assert.Equal(2, icons.Count);
        shot = w.Shot("tryout-two-icons.png");
        foreach (var icon in icons)
            Assert.True(shot.Count(w.Box(icon.CountDown!), Color.White) > 30, "a trial icon shows no time");

        // The shop: the cheapest ant bought, the next one started.
        w.Click(hud.ShopBtn!);
        var shop = w.Ui.ShopPanel!;
        Assert.True(shop.SceneObject.ActiveSelf);
        var first = shop.ShopItemViews[0];
        for (var i = 0; i < first.AdsNum; i++)
        {
            w.Click(first.Button!);
            w.WatchVideo();
            w.Seconds(3.5f);
        }
        w.Click(shop.ShopItemViews[1].Button!);
        w.WatchVideo();
        w.Seconds(1f);
        shot = w.Shot("shop-owned-and-buyable.png");
        Assert.Equal("已获得", first.Progress!.Text);
        // The second ant has a step from the try-out besides the one just bought.
        var second = shop.ShopItemViews[1];
        Assert.Equal($"{second.CurProgress}/{second.AdsNum}", second.Progress!.Text);
        Assert.InRange(second.CurProgress, 1, second.AdsNum - 1);
        foreach (var item in shop.ShopItemViews)
        {
            var b = w.Box(item);
            Assert.True(b.Min.Y >= 0f && b.Max.Y <= Height, $"shop entry {item.AntId} is cut off: {b}");
        }

        // The recommendation, over the HUD once the shop is closed.
        w.Click(shop.CloseBtn!);
        var hint = w.Ui.ShopHint!;
        hint.Show();
        w.Seconds(0.5f);
        shot = w.Shot("shop-hint.png");
        Assert.True(shot.Count(w.Box(hint.NameText!), Color.FromBytes(89, 59, 31)) > 100, "no ant name on the recommendation");
    }
}

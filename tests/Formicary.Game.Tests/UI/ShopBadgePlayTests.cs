using Formicary.Game.Save;
using Formicary.Game.UI;

namespace Formicary.Game.Tests.UI;

/// <summary>The shop's badges, played through the real game by clicks and videos.</summary>
public class ShopBadgePlayTests
{
    [Fact]
    public void an_ant_one_video_from_being_owned_is_badged_on_its_entry_and_counted_on_the_shop_button_until_the_shop_was_looked_at()
    {
        using var p = new ScriptedPlayer(seed: 2);
        var hud = p.Hud;
        var shop = p.Ui.ShopPanel!;
        Assert.False(hud.ShopBtnRedPoint!.ActiveSelf);

        // The first ant costs two videos: after one it is a video away, marked on its entry at once.
        p.Click(hud.ShopBtn!);
        var first = shop.ShopItemViews[0];
        Assert.Equal(2, first.AdsNum);
        Assert.False(first.RedPointGo!.ActiveSelf);
        p.Click(first.Button!);
        p.CloseVideo();
        Assert.True(first.RedPointGo.ActiveSelf);
        Assert.True(hud.ShopBtnRedPoint.ActiveSelf);
        Assert.Equal("1", hud.ShopBtnRedNum!.Text);
        Assert.All(shop.ShopItemViews.Skip(1), item => Assert.False(item.RedPointGo!.ActiveSelf));

        p.Click(shop.CloseBtn!);
        Assert.False(first.RedPointGo.ActiveSelf);
        Assert.False(hud.ShopBtnRedPoint.ActiveSelf);

        // Looked at is kept: the next start shows no badge.
        p.Restart();
        hud = p.Hud;
        shop = p.Ui.ShopPanel!;
        Assert.False(hud.ShopBtnRedPoint!.ActiveSelf);

        // The first ant is bought out, every other one brought to two videos from being owned: no badge.
        p.Click(hud.ShopBtn!);
        first = shop.ShopItemViews[0];
        p.Click(first.Button!);
        p.CloseVideo();
        Assert.True(first.HasGotten());
        foreach (var item in shop.ShopItemViews.Skip(1))
            for (var i = 0; i < item.AdsNum - 2; i++)
            {
                p.Click(item.Button!);
                p.CloseVideo();
            }
        Assert.All(shop.ShopItemViews, item => Assert.False(item.RedPointGo!.ActiveSelf));
        Assert.False(hud.ShopBtnRedPoint.ActiveSelf);
        p.Click(shop.CloseBtn!);

        // A try-out video is a step too: its ant, now a video away, is counted on the shop button.
        p.BuyEverything();
        var tried = 0;
        for (var t = 0f; t < 1800f && tried == 0; t += 1f)
        {
            var tryOut = p.Ui.TryOutHint!;
            if (tryOut.Content!.ActiveInHierarchy)
            {
                tried = tryOut.curAntId;
                p.Click(tryOut.AdsButton!);
                p.CloseVideo();
                break;
            }
            if (p.Ui.ShopHint!.SceneObject.ActiveSelf) p.Click(p.Ui.ShopHint.CloseButton!);
            if (p.Ui.PassLevelHint!.SceneObject.ActiveSelf) p.Click(p.Ui.PassLevelHint.CloseButton!);
            if (p.Ui.WorldMapPanel!.SceneObject.ActiveSelf) p.Click(p.Ui.WorldMapPanel.CloseButton!);
            p.Seconds(1f);
        }
        Assert.NotEqual(0, tried);
        var entry = shop.GetItem(tried)!;
        Assert.Equal(entry.AdsNum - 1, PlayerData.Instance.ShopDataCtrl.GetShopItemProgress(tried));
        Assert.True(hud.ShopBtnRedPoint.ActiveSelf);
        Assert.Equal("1", hud.ShopBtnRedNum!.Text);

        p.Click(hud.ShopBtn!);
        Assert.True(entry.RedPointGo!.ActiveSelf);
        p.Click(shop.CloseBtn!);
        Assert.False(entry.RedPointGo.ActiveSelf);
        Assert.False(hud.ShopBtnRedPoint.ActiveSelf);
    }
}

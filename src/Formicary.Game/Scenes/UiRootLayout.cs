using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Rendering;
using Formicary.Engine.UI;
using Formicary.Game.UI;
using static Formicary.Game.Scenes.UiNode;

namespace Formicary.Game.Scenes;

/// <summary>
/// The interface of the game scene: a root holding the camera "UICamera" and the canvas with the UI
/// manager, the comment area, the HUD, the comment board and the notice banner, the coin fly-out layer,
/// the world map, the popups, the shop, the try-out, the settings, the pause veil and, on top, the ad
/// mask; the canvas follows the window's shape and hears the keyboard's shortcuts.
/// </summary>
public static class UiRootLayout
{
    const float CoinSize = 72f;

    public static UIManager Build()
    {
        UiLook.RegisterMaterials();
        if (EngineHost.Current is { InputHandler: null } host) host.InputHandler = new EventSystem();

        var root = new SceneObject("UIRoot");
        root.SetActive(false);
        var cameraObject = new SceneObject("UICamera");
        cameraObject.Transform.SetParent(root.Transform, false);
        var uiCamera = cameraObject.AddComponent<Camera>();
        uiCamera.Tag = "UICamera";

        var canvasObject = new SceneObject("Canvas", ui: true);
        canvasObject.Transform.SetParent(root.Transform, false);
        UiLook.AddCanvas(canvasObject);
        var canvas = canvasObject.Transform;
        var manager = canvasObject.AddComponent<UIManager>();
        manager.UiCamera = uiCamera;

        // The comments drift over the world and under the HUD; the board's switch and input sit over it.
        var barrageArea = OnlineLayout.BuildBarrageArea(canvas);
        manager.MainUi = HudLayout.Build(canvas, out var coinIcon);
        OnlineLayout.BuildBarrage(canvas, barrageArea);
        OnlineLayout.BuildNotice(canvas);
        manager.CoinEffectRect = BuildCoinLayer(canvas, coinIcon);
        manager.WorldMapPanel = WorldMapLayout.Build(canvas);
        manager.PassLevelHint = PopupLayout.BuildPassLevel(canvas);
        manager.OfflineBonusHint = PopupLayout.BuildOfflineBonus(canvas);
        manager.SpRewardHint = PopupLayout.BuildSpReward(canvas);
        manager.ShopPanel = ShopLayout.BuildShop(canvas);
        manager.ShopHint = ShopLayout.BuildShopHint(canvas);
        manager.TryOutHint = ShopLayout.BuildTryOut(canvas);
        manager.BarrageHint = OnlineLayout.BuildBarrageHint(canvas);
        manager.NoticeDetailHint = OnlineLayout.BuildNoticeDetail(canvas);
        manager.SettingsPanel = SettingsLayout.BuildSettings(canvas);
        manager.PauseVeil = SettingsLayout.BuildPauseVeil(canvas);
        manager.AdMaskGO = PopupLayout.BuildAdMask(canvas);
        // The terms stand over everything until accepted.
        TermsLayout.Build(canvas);

        var layout = canvasObject.AddComponent<ScreenLayout>();
        layout.Canvas = canvasObject.GetComponent<Canvas>();
        layout.WorldMap = manager.WorldMapPanel;
        layout.Shop = manager.ShopPanel;
        layout.Settings = manager.SettingsPanel;
        var keys = canvasObject.AddComponent<ShortcutKeys>();
        keys.SettingsPanel = manager.SettingsPanel;
        keys.PauseVeil = manager.PauseVeil;
        root.SetActive(true);
        return manager;
    }

    static RectTransform BuildCoinLayer(Transform canvas, Transform coinIcon)
    {
        var layer = Under(canvas, "CoinLayer").Fill();
        var coin = layer.Child("CoinEffect").Size(CoinSize, CoinSize).Picture(UiLook.Sprite("Coin"));
        coin.Add<CoinFlyEffect>().Target = coinIcon;
        coin.Hidden();
        return coin.Rect;
    }
}

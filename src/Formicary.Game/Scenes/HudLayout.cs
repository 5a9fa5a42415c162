using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.UI;
using Formicary.Game.Core;
using Formicary.Game.UI;
using static Formicary.Game.Scenes.UiNode;

namespace Formicary.Game.Scenes;

/// <summary>
/// The main HUD on the 1080 x 1920 canvas: coins and ants along the top with the chapter picture and
/// its progress between them, map and shop on the left, the double reward on the right, the boosts
/// (<see cref="BoostLayout"/>) and the three upgrade cards along the bottom.
/// </summary>
public static class HudLayout
{
    const float TopMargin = 36f;
    const float PillHeight = 104f;
    internal const float SideSize = 160f;
    const float CardWidth = 330f;
    const float CardHeight = 380f;
    const float CardSpacing = 355f;
    const float BottomMargin = 36f;

    /// <summary>Builds the HUD; <paramref name="coinIcon"/> is the counter's coin, where the fly-out coins land.</summary>
    public static MainUI Build(Transform canvas, out Transform coinIcon)
    {
        // In a window taller than 9:16 the bars keep to the window's top and bottom edges, clear of the nest.
        var root = Under(canvas, "MainUI").Fill().CoverScreen(horizontal: false);
        var ui = root.Add<MainUI>();
        // Everything sits in the safe area, so the cards stay clear of a phone's home bar.
        var hud = root.Child("SafeArea").Fill().PivotAt(Top);
        hud.Add<ScreenFit>().TargetRect = hud.Rect;

        var coins = hud.Child("CoinPill").Anchor(TopLeft).At(30f, -TopMargin).Size(430f, PillHeight).Shape(UiLook.Bar, UiLook.PillRadius);
        coins.Child("BonusEffect").Anchor(Left).At(-20f, 0f).Size(140f, 140f).Shape(UiLook.Glow, 70f).With<PopEffect>(out var bonusEffect);
        var coinNode = coins.Child("CoinIcon").Anchor(Left).At(-10f, 0f).Size(120f, 120f).Picture(UiLook.Sprite("Coin"));
        coins.Child("MoneyText").Anchor(Left).At(122f, 0f).Size(290f, 90f).Text("0", 64f, UiLook.White, TextAlign.MiddleLeft, out var moneyText);
        ui.BonusEffect = bonusEffect.SceneObject;
        ui.MoneyText = moneyText;

        var ants = hud.Child("AntPill").Anchor(TopRight).At(-30f, -TopMargin).Size(300f, PillHeight).Shape(UiLook.Bar, UiLook.PillRadius);
        ants.Child("AntIcon").Anchor(Left).At(-6f, 0f).Size(116f, 116f).Picture(UiLook.Sprite("AntIcon" + ConstNum.BaseRoleId));
        ants.Child("CountText").Anchor(Left).At(120f, 0f).Size(170f, 90f).Text("0", 60f, UiLook.White, TextAlign.MiddleLeft, out var countText);
        ui.CountText = countText;

        BuildChapter(hud, ui);
        BuildBonusText(hud, ui);
        BuildSideButtons(hud, ui);
        BoostLayout.Build(hud, ui);

        ui.SpeedButton = BuildCard(hud, "SpeedButton", WorldProperty.Speed, "Speed", "IconSpeed", UiLook.SpeedCard, -CardSpacing);
        ui.CountButton = BuildCard(hud, "CountButton", WorldProperty.Count, "Count", "IconCount", UiLook.CountCard, 0f);
        ui.PowerButton = BuildCard(hud, "PowerButton", WorldProperty.Power, "Power", "IconPower", UiLook.PowerCard, CardSpacing);
        coinIcon = coinNode.Rect;
        return ui;
    }

    static void BuildChapter(UiNode hud, MainUI ui)
    {
        var frame = hud.Child("ChapterFrame").Anchor(Top).At(0f, -24f).Size(204f, 204f);
        frame.Child("Shadow").Fill().At(0f, -8f).Shape(UiLook.Shadow, 48f);
        frame.Child("Border").Fill().Shape(UiLook.White, 48f);
        frame.Child("WorldIcon").Fill(8f).Picture(null, out var worldIcon, 40f);
        ui.WorldIcon = worldIcon;

        var slider = hud.Child("SliderGo").Anchor(Top).At(0f, -240f).Size(320f, 48f).Shape(UiLook.Bar, 24f);
        slider.Child("Progress").Fill(6f).Shape(UiLook.Gold, 18f, out var progress);
        slider.Filled(progress, FillMethod.Horizontal, FillOrigin.Left, 0f);
        slider.Child("LevelText").Fill().Text("", 32f, UiLook.White, TextAlign.MiddleCenter, out var levelText);
        ui.SliderGo = slider.Object;
        ui.Progress = progress;
        ui.LevelText = levelText;

        var finish = hud.Child("FinishUiGo").Anchor(Top).At(0f, -240f).Size(320f, 52f).Shape(UiLook.Green, 26f).Hidden();
        finish.Child("Text").Fill().FixedText("ChapterFinished", 32f, UiLook.White);
        ui.FinishUiGo = finish.Object;
    }

    // The gain floats from below the coin counter up into it, on a dark pill of its own so that it
    // reads over any floor.
    static void BuildBonusText(UiNode hud, MainUI ui)
    {
        // Moved in from the corner so the pill, centred 125 from it, stays on screen.
        var anchor = hud.Child("BonusAnchor").Anchor(TopLeft).At(40f, 0f).Size(0f, 0f);
        anchor.Child("BonusText").Size(300f, 96f).Scale(0f).Shape(UiLook.Bar, 48f)
            .Text("", 62f, UiLook.Gold, TextAlign.MiddleCenter, out var bonusText).Hidden();
        ui.BonusText = bonusText;
    }

    static void BuildSideButtons(UiNode hud, MainUI ui)
    {
        var map = SideButton(hud, "MapBtn", Left, 24f, 330f, UiLook.Blue, UiLook.BlueDark, "IconMap", "Map", out var mapButton);
        ui.MapBtn = mapButton;
        ui.MapBtnRedPoint = UiLook.Badge(map, withCount: false, out _);
        var shop = SideButton(hud, "ShopBtn", Left, 24f, 140f, UiLook.Purple, UiLook.PurpleDark, "IconShop", "Shop", out var shopButton);
        ui.ShopBtn = shopButton;
        ui.ShopBtnRedPoint = UiLook.Badge(shop, withCount: true, out var shopCount);
        ui.ShopBtnRedNum = shopCount;

        var dbl = hud.Child("DoubleRewardButton").Anchor(Right).At(-24f, 330f).Size(176f, 196f).CentrePivot();
        UiLook.Raised(dbl, UiLook.Orange, UiLook.OrangeDark, 44f, out var face);
        dbl.Clickable(out var button);
        button.TargetGraphic = face;
        dbl.Child("X2").Anchor(Top).At(0f, -18f).Size(170f, 100f).Text("x2", 84f, UiLook.White);
        dbl.Child("Label").Anchor(Bottom).At(0f, 24f).Size(170f, 50f).FixedText("DoubleReward", 32f, UiLook.White);
        dbl.Child("Video").Anchor(TopRight).At(22f, 22f).Size(68f, 68f).CentrePivot().Picture(UiLook.Sprite("IconVideo")).Tip();
        ui.DoubleRewardButton = button;
    }

    /// <summary>A square button on a side of the HUD: an icon over the text of <paramref name="textId"/>.</summary>
    internal static UiNode SideButton(UiNode hud, string name, Vector2 side, float x, float y, Color face, Color edge, string icon, string textId, out Button button)
    {
        var node = hud.Child(name).Anchor(side).At(x, y).Size(SideSize, SideSize).CentrePivot();
        UiLook.Raised(node, face, edge, 44f, out var faceImage);
        node.Clickable(out button);
        button.TargetGraphic = faceImage;
        node.Child("Icon").Anchor(Top).At(0f, -12f).Size(100f, 100f).Picture(UiLook.Sprite(icon));
        node.Child("Label").Anchor(Bottom).At(0f, 14f).Size(150f, 46f).FixedText(textId, 32f, UiLook.White);
        return node;
    }

    static PropertyButton BuildCard(UiNode hud, string name, WorldProperty property, string titleId, string icon, Color cardColor, float x)
    {
        var card = hud.Child(name).Anchor(Bottom).At(x, BottomMargin).Size(CardWidth, CardHeight);
        var pb = card.Add<PropertyButton>();
        pb.PropertyType = property;

        card.Child("Shadow").Fill().At(0f, -10f).Shape(UiLook.Shadow, 44f);
        card.Child("ButtonBg").Fill().Shape(cardColor, 44f, out var bg);
        pb.ButtonBg = bg;
        card.Child("Title").Anchor(TopLeft).At(26f, -14f).Size(140f, 56f).FixedText(titleId, 40f, UiLook.Brown, TextAlign.MiddleLeft);
        card.Child("LvTxt").Anchor(TopRight).At(-26f, -14f).Size(150f, 56f).Text("LV.1", 38f, UiLook.BrownSoft, TextAlign.MiddleRight, out var lv);
        pb.LvTxt = lv;
        var iconNode = card.Child("Icon").Anchor(Top).At(0f, -74f).Size(136f, 136f).Picture(UiLook.Sprite(icon));

        var price = card.Child("Price").Anchor(Bottom).At(0f, 114f).Size(300f, 60f);
        price.Child("Coin").Anchor(Left).At(40f, 0f).Size(58f, 58f).Picture(UiLook.Sprite("Coin"));
        price.Child("CostTxt").Anchor(Left).At(106f, 0f).Size(190f, 60f).Text("0", 46f, UiLook.Brown, TextAlign.MiddleLeft, out var cost);
        pb.CostTxt = cost;

        var buy = card.Child("UpgradeButton").Anchor(Bottom).At(0f, 18f).Size(290f, 90f).CentrePivot();
        UiLook.Raised(buy, UiLook.Green, UiLook.GreenDark, 45f, out var buyFace);
        buy.Clickable(out var upgrade);
        upgrade.TargetGraphic = buyFace;
        buy.Child("Text").Fill().At(0f, 4f).FixedText("Upgrade", 44f, UiLook.White);
        pb.UpgradeButton = upgrade;

        var ads = card.Child("AdsButton").Anchor(Bottom).At(0f, 18f).Size(290f, 90f).CentrePivot().Hidden();
        UiLook.Raised(ads, UiLook.Blue, UiLook.BlueDark, 45f, out var adsFace);
        ads.Clickable(out var adsButton);
        adsButton.TargetGraphic = adsFace;
        ads.Child("FillImage").Fill(6f).At(0f, 4f).Shape(new Color(1f, 1f, 1f, 0.32f), 40f, out var fill);
        ads.Filled(fill, FillMethod.Horizontal, FillOrigin.Left, 1f);
        ads.Child("Video").Anchor(Left).At(30f, 4f).Size(64f, 64f).CentrePivot().Picture(UiLook.Sprite("IconVideo")).Tip();
        ads.Child("Text").Anchor(Left).At(104f, 4f).Size(170f, 80f).FixedText("Free", 44f, UiLook.White, TextAlign.MiddleLeft);
        // A glow round the offer, drawn under its face.
        var adsHint = ads.Child("AdsHint").Fill(-8f).Shape(UiLook.Glow, 53f);
        adsHint.Rect.SetSiblingIndex(0);
        pb.AdsButton = adsButton;
        pb.FillImage = fill;
        pb.AdsHint = adsHint.Object;

        // The arrow rocks while the level can be bought.
        var hint = iconNode.Child("CanUpgradeHint").Anchor(TopRight).At(22f, 10f).Size(60f, 60f).CentrePivot().Shape(UiLook.Green, 30f);
        hint.Add<UpgradeHintAnim>();
        hint.Child("Arrow").Fill(11f).Picture(UiLook.Sprite("IconUp"));
        pb.CanUpgradeHint = hint.Object;

        var flash = card.Child("ClickEffectGo").Fill().Shape(new Color(1f, 1f, 0.8f, 0.8f), 44f).Hidden();
        var pop = flash.Add<PopEffect>();
        pop.FromScale = 1f;
        pop.ToScale = 1.12f;
        pop.Duration = 0.35f;
        pb.ClickEffectGo = flash.Object;
        return pb;
    }
}

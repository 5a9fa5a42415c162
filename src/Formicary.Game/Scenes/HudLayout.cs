using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.UI;
using Formicary.Game.Core;
using Formicary.Game.UI;
using static Formicary.Game.Scenes.UiNode;

namespace Formicary.Game.Scenes;

/// <summary>
/// The main HUD on the game's canvas, in groups that move together when the window changes shape
/// (<see cref="HudRules"/>): coins, the colony (ants and settings), the chapter picture and its progress,
/// travel (map and shop), the video offers (<see cref="BoostLayout"/> adds the double speed, the crossing
/// reward and the trials) and the three upgrade cards.
/// </summary>
public static class HudLayout
{
    const float PillHeight = 104f;
    internal const float SideSize = 160f;
    const float CardWidth = 330f;
    const float CardHeight = 380f;

    /// <summary>Builds the HUD; <paramref name="coinIcon"/> is the counter's coin, where the fly-out coins land.</summary>
    public static MainUI Build(Transform canvas, out Transform coinIcon)
    {
        // In a window taller than 9:16 the bars keep to the window's top and bottom edges, clear of the nest.
        var root = Under(canvas, "MainUI").Fill().CoverScreen(horizontal: false);
        var ui = root.Add<MainUI>();
        // Everything sits in the safe area, so the cards stay clear of a phone's home bar.
        var hud = root.Child("SafeArea").Fill().PivotAt(Top);
        hud.Add<ScreenFit>().TargetRect = hud.Rect;

        var coinGroup = Group(hud, "Coins", HudRegion.Coins);
        // Short of the chapter picture in the middle.
        var coins = coinGroup.Child("CoinPill").Size(400f, PillHeight).Shape(UiLook.Bar, UiLook.PillRadius);
        coins.Child("BonusEffect").Anchor(Left).At(-20f, 0f).Size(140f, 140f).Shape(UiLook.Glow, 70f).With<PopEffect>(out var bonusEffect);
        var coinNode = coins.Child("CoinIcon").Anchor(Left).At(-10f, 0f).Size(120f, 120f).Picture(UiLook.Sprite("Coin"));
        coins.Child("MoneyText").Anchor(Left).At(120f, 0f).Size(266f, 90f).Text("0", 62f, UiLook.White, TextAlign.MiddleLeft, out var moneyText);
        ui.BonusEffect = bonusEffect.SceneObject;
        ui.MoneyText = moneyText;
        BuildIncome(coinGroup);

        var colony = Group(hud, "Colony", HudRegion.Colony);
        var ants = colony.Child("AntPill").Size(300f, PillHeight).Shape(UiLook.Bar, UiLook.PillRadius);
        ants.Child("AntIcon").Anchor(Left).At(-6f, 0f).Size(116f, 116f).Picture(UiLook.Sprite("AntIcon" + ConstNum.BaseRoleId));
        ants.Child("CountText").Anchor(Left).At(120f, 0f).Size(170f, 90f).Text("0", 60f, UiLook.White, TextAlign.MiddleLeft, out var countText);
        ui.CountText = countText;
        ui.SettingsBtn = BuildSettingsButton(colony);

        BuildChapter(hud, ui);
        BuildBonusText(hud, ui);
        BuildTravel(hud, ui);
        var offers = Group(hud, "Offers", HudRegion.Offers);
        BuildDoubleReward(offers, ui);
        BoostLayout.Build(hud, offers, ui);

        var cards = Group(hud, "Cards", HudRegion.Cards);
        ui.SpeedButton = BuildCard(cards, "SpeedButton", WorldProperty.Speed, "Speed", "IconSpeed", UiLook.SpeedCard);
        ui.CountButton = BuildCard(cards, "CountButton", WorldProperty.Count, "Count", "IconCount", UiLook.CountCard);
        ui.PowerButton = BuildCard(cards, "PowerButton", WorldProperty.Power, "Power", "IconPower", UiLook.PowerCard);
        coinIcon = coinNode.Rect;
        Arrange(root.Rect, landscape: false);
        return ui;
    }

    /// <summary>Puts every group of the HUD where the screen shape wants it.</summary>
    public static void Arrange(Transform hud, bool landscape)
    {
        foreach (var group in hud.SceneObject.GetComponentsInChildren<HudGroup>(includeInactive: true))
            group.Arrange(HudRules.For(group.Region, landscape));
    }

    /// <summary>A group of the HUD: its widgets are its children, in the order they line up.</summary>
    internal static UiNode Group(UiNode hud, string name, HudRegion region)
    {
        var node = hud.Child(name);
        node.Add<HudGroup>().Region = region;
        return node;
    }

    // Coins per second, measured over the last seconds, on a slim pill under the counter.
    static void BuildIncome(UiNode group)
    {
        var pill = group.Child("IncomeRate").Size(250f, 56f).Shape(UiLook.Bar, 28f);
        var rate = pill.Add<IncomeRate>();
        pill.Child("Coin").Anchor(Left).At(12f, 0f).Size(40f, 40f).Picture(UiLook.Sprite("Coin"));
        pill.Child("RateText").Anchor(Left).At(60f, 0f).Size(180f, 50f).Text("0/s", 34f, UiLook.Gold, TextAlign.MiddleLeft, out var label);
        rate.RateText = label;
    }

    static Button BuildSettingsButton(UiNode group)
    {
        var node = group.Child("SettingsBtn").Size(PillHeight, PillHeight);
        UiLook.Raised(node, UiLook.Bar, UiLook.BarEdge, PillHeight / 2f, out var face);
        node.Clickable(out var button);
        button.TargetGraphic = face;
        node.Child("Icon").Fill(18f).At(0f, 5f).Picture(UiLook.Sprite("IconGear"));
        return button;
    }

    static void BuildChapter(UiNode hud, MainUI ui)
    {
        var group = Group(hud, "Chapter", HudRegion.Chapter);
        var frame = group.Child("ChapterFrame").Size(204f, 204f);
        frame.Child("Shadow").Fill().At(0f, -8f).Shape(UiLook.Shadow, 48f);
        frame.Child("Border").Fill().Shape(UiLook.White, 48f);
        frame.Child("WorldIcon").Fill(8f).Picture(null, out var worldIcon, 40f);
        ui.WorldIcon = worldIcon;

        // The progress bar and the finished label take the same place under the picture.
        var bar = group.Child("ChapterBar").Size(320f, 52f);
        var slider = bar.Child("SliderGo").Anchor(Top).Size(320f, 48f).Shape(UiLook.Bar, 24f);
        slider.Child("Progress").Fill(6f).Shape(UiLook.Gold, 18f, out var progress);
        slider.Filled(progress, FillMethod.Horizontal, FillOrigin.Left, 0f);
        slider.Child("LevelText").Fill().Text("", 32f, UiLook.White, TextAlign.MiddleCenter, out var levelText);
        ui.SliderGo = slider.Object;
        ui.Progress = progress;
        ui.LevelText = levelText;

        var finish = bar.Child("FinishUiGo").Fill().Shape(UiLook.Green, 26f).Hidden();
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

    static void BuildTravel(UiNode hud, MainUI ui)
    {
        var travel = Group(hud, "Travel", HudRegion.Travel);
        var map = SideButton(travel, "MapBtn", UiLook.Blue, UiLook.BlueDark, "IconMap", "Map", out var mapButton);
        ui.MapBtn = mapButton;
        ui.MapBtnRedPoint = UiLook.Badge(map, withCount: false, out _);
        var shop = SideButton(travel, "ShopBtn", UiLook.Purple, UiLook.PurpleDark, "IconShop", "Shop", out var shopButton);
        ui.ShopBtn = shopButton;
        ui.ShopBtnRedPoint = UiLook.Badge(shop, withCount: true, out var shopCount);
        ui.ShopBtnRedNum = shopCount;
    }

    static void BuildDoubleReward(UiNode offers, MainUI ui)
    {
        var dbl = offers.Child("DoubleRewardButton").Size(176f, 196f);
        UiLook.Raised(dbl, UiLook.Orange, UiLook.OrangeDark, 44f, out var face);
        dbl.Clickable(out var button);
        button.TargetGraphic = face;
        dbl.Child("X2").Anchor(Top).At(0f, -18f).Size(170f, 100f).Text("x2", 84f, UiLook.White);
        dbl.Child("Label").Anchor(Bottom).At(0f, 24f).Size(170f, 50f).FixedText("DoubleReward", 32f, UiLook.White);
        dbl.Child("Video").Anchor(TopRight).At(22f, 22f).Size(68f, 68f).CentrePivot().Picture(UiLook.Sprite("IconVideo")).Tip();
        ui.DoubleRewardButton = button;
    }

    /// <summary>A square button for a group of the HUD: an icon over the text of <paramref name="textId"/>.</summary>
    internal static UiNode SideButton(UiNode group, string name, Color face, Color edge, string icon, string textId, out Button button)
    {
        var node = group.Child(name).Size(SideSize, SideSize);
        UiLook.Raised(node, face, edge, 44f, out var faceImage);
        node.Clickable(out button);
        button.TargetGraphic = faceImage;
        node.Child("Icon").Anchor(Top).At(0f, -12f).Size(100f, 100f).Picture(UiLook.Sprite(icon));
        node.Child("Label").Anchor(Bottom).At(0f, 14f).Size(150f, 46f).FixedText(textId, 32f, UiLook.White);
        return node;
    }

    static PropertyButton BuildCard(UiNode cards, string name, WorldProperty property, string titleId, string icon, Color cardColor)
    {
        var card = cards.Child(name).Size(CardWidth, CardHeight);
        var pb = card.Add<PropertyButton>();
        pb.PropertyType = property;
        // The card takes a press away from its buttons, to say why a grey one cannot be bought; it
        // shakes then, rather than bounce.
        card.Clickable(out var cardButton, bounce: false);
        pb.CardButton = cardButton;

        card.Child("Shadow").Fill().At(0f, -10f).Shape(UiLook.Shadow, 44f);
        card.Child("ButtonBg").Fill().Shape(cardColor, 44f, out var bg);
        pb.ButtonBg = bg;
        card.Child("Title").Anchor(TopLeft).At(26f, -14f).Size(140f, 56f).FixedText(titleId, 40f, UiLook.Brown, TextAlign.MiddleLeft);
        card.Child("LvTxt").Anchor(TopRight).At(-26f, -14f).Size(150f, 56f).Text("LV.1", 38f, UiLook.BrownSoft, TextAlign.MiddleRight, out var lv);
        pb.LvTxt = lv;
        card.Child("NextTxt").Anchor(TopRight).At(-26f, -66f).Size(200f, 36f).Text("", 28f, UiLook.GreenDark, TextAlign.MiddleRight, out var next);
        pb.NextTxt = next;
        var iconNode = card.Child("Icon").Anchor(Top).At(0f, -102f).Size(112f, 112f).Picture(UiLook.Sprite(icon));

        var price = card.Child("Price").Anchor(Bottom).At(0f, 110f).Size(300f, 60f);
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

        // The arrow rocks while the level can be bought, on the icon's shoulder, clear of the text above.
        var hint = iconNode.Child("CanUpgradeHint").Anchor(TopRight).At(30f, -8f).Size(60f, 60f).CentrePivot().Shape(UiLook.Green, 30f);
        hint.Add<UpgradeHintAnim>();
        hint.Child("Arrow").Fill(11f).Picture(UiLook.Sprite("IconUp"));
        pb.CanUpgradeHint = hint.Object;

        var why = card.Child("WhyTxt").Anchor(Top).At(0f, -118f).Size(300f, 70f).Shape(UiLook.Bar, 35f)
            .Text("", 34f, UiLook.White, TextAlign.MiddleCenter, out var whyText).Hidden();
        pb.WhyTxt = whyText;

        var flash = card.Child("ClickEffectGo").Fill().Shape(new Color(1f, 1f, 0.8f, 0.8f), 44f).Hidden();
        var pop = flash.Add<PopEffect>();
        pop.FromScale = 1f;
        pop.ToScale = 1.12f;
        pop.Duration = 0.35f;
        pb.ClickEffectGo = flash.Object;
        return pb;
    }
}

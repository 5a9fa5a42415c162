using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.UI;
using Formicary.Game.UI;
using static Formicary.Game.Scenes.UiNode;

namespace Formicary.Game.Scenes;

/// <summary>
/// The reward popups and the ad mask: each popup covers the screen with a dimmed layer that takes the
/// pointer, and opens a rounded panel in the middle with a ribbon title, the amount and its buttons.
/// </summary>
public static class PopupLayout
{
    const float PanelWidth = 860f;
    const float PanelHeight = 980f;

    // The ribbon stands over the panel's top and the shadow under its bottom: twice the larger, so the
    // panel stays centred.
    const float RibbonReach = 2f * 128f;

    public static PassLevelHint BuildPassLevel(Transform canvas)
    {
        var (root, panel) = Popup(canvas, "PassLevelHint", "恭喜过关");
        var hint = root.Add<PassLevelHint>();
        Coin(panel, 150f);
        panel.Child("BaseBum").At(0f, -40f).Size(640f, 110f).Text("0", 88f, UiLook.Brown, TextAlign.MiddleCenter, out var baseNum);
        hint.BaseBum = baseNum;
        hint.AdsButton = VideoButton(panel, "三倍领取", out var extra);
        hint.ExtraNum = extra;
        hint.CloseButton = PlainButton(panel, "直接领取");
        root.Add<EscapeClose>().CloseButton = hint.CloseButton;
        return hint;
    }

    public static OfflineBonusHint BuildOfflineBonus(Transform canvas)
    {
        var (root, panel) = Popup(canvas, "OfflineBonusHint", "离线收益");
        var hint = root.Add<OfflineBonusHint>();
        panel.Child("Info").At(0f, 300f).Size(760f, 60f).Text("你不在的时候，蚂蚁们一直在搬运", 38f, UiLook.BrownSoft);
        Coin(panel, 120f);
        panel.Child("BaseNum").At(0f, -40f).Size(640f, 110f).Text("0", 88f, UiLook.Brown, TextAlign.MiddleCenter, out var baseNum);
        hint.BaseNum = baseNum;
        hint.AdsButton = VideoButton(panel, "三倍领取", out var extra);
        hint.ExtraNum = extra;
        hint.CloseButton = PlainButton(panel, "普通领取");
        root.Add<EscapeClose>().CloseButton = hint.CloseButton;
        return hint;
    }

    public static SpRewardHint BuildSpReward(Transform canvas)
    {
        var (root, panel) = Popup(canvas, "SpRewardHint", "特别奖励");
        var hint = root.Add<SpRewardHint>();
        Coin(panel, 150f);
        panel.Child("RewardNumText").At(0f, -40f).Size(640f, 110f).Text("0", 88f, UiLook.Brown, TextAlign.MiddleCenter, out var num);
        hint.RewardNumText = num;
        var ads = panel.Child("AdsButton").At(0f, -220f).Size(640f, 150f);
        UiLook.Raised(ads, UiLook.Green, UiLook.GreenDark, 60f, out var face);
        ads.Clickable(out var adsButton);
        adsButton.TargetGraphic = face;
        ads.Child("Text").Fill().At(0f, 5f).Text("领取", 56f, UiLook.White);
        hint.AdsButton = adsButton;
        hint.CloseButton = PlainButton(panel, "关闭");
        root.Add<EscapeClose>().CloseButton = hint.CloseButton;
        return hint;
    }

    /// <summary>Blocks the pointer while a video is asked for, and the Escape key: nothing under it closes meanwhile.</summary>
    public static SceneObject BuildAdMask(Transform canvas)
    {
        var mask = Under(canvas, "AdMaskGO").Fill().CoverScreen().Shape(new Color(0f, 0f, 0f, 0.45f), 0f, catchesPointer: true);
        mask.Add<EscapeClose>();
        var box = mask.Child("Box").Size(520f, 150f).Shape(UiLook.Bar, UiLook.PillRadius);
        box.Child("Text").Fill().Text("视频加载中…", 46f, UiLook.White);
        mask.Hidden();
        return mask.Object;
    }

    /// <summary>
    /// A popup of the reward popups' look, hidden: the dimmed layer and the panel under its ribbon, whose
    /// title is the text of <paramref name="title"/> (a text the language table lacks shows as given).
    /// </summary>
    internal static (UiNode Root, UiNode Panel) Popup(Transform canvas, string name, string title,
        float width = PanelWidth, float height = PanelHeight)
    {
        var root = Under(canvas, name).Fill();
        root.Child("Dim").CoverScreen().Shape(UiLook.Dim, 0f, catchesPointer: true);
        // A canvas lower than the panel (a landscape window) draws it smaller, whole.
        var fit = root.Child("Fit").Fill();
        var fitter = fit.Add<PanelFit>();
        var panel = fit.Child("Panel").Size(width, height);
        fitter.Panel = panel.Rect;
        fitter.Extra = new Vector2(0f, RibbonReach);
        root.Add<PopupOpen>().Panel = panel.Rect;
        panel.Child("Shadow").Fill().At(0f, -14f).Shape(UiLook.Shadow, 64f);
        panel.Child("Edge").Fill().Shape(UiLook.CreamDark, 64f);
        panel.Child("Body").Fill(10f).Shape(UiLook.Cream, 56f);
        var ribbon = panel.Child("Ribbon").Anchor(Top).At(0f, 60f).Size(620f, 136f);
        UiLook.Raised(ribbon, UiLook.Orange, UiLook.OrangeDark, 68f, out _);
        ribbon.Child("Title").Fill().At(0f, 5f).FixedText(title, 64f, UiLook.White);
        root.Hidden();
        return (root, panel);
    }

    static void Coin(UiNode panel, float y)
    {
        panel.Child("Glow").At(0f, y).Size(380f, 380f).Shape(new Color(1f, 0.86f, 0.4f, 0.35f), 190f);
        panel.Child("Coin").At(0f, y).Size(250f, 250f).Picture(UiLook.Sprite("Coin"));
    }

    static Button VideoButton(UiNode panel, string text, out Label extraNum)
    {
        var node = panel.Child("AdsButton").At(0f, -220f).Size(640f, 150f);
        UiLook.Raised(node, UiLook.Green, UiLook.GreenDark, 60f, out var face);
        node.Clickable(out var button);
        button.TargetGraphic = face;
        node.Child("Video").Anchor(Left).At(40f, 5f).Size(96f, 96f).Picture(UiLook.Sprite("IconVideo"));
        node.Child("Text").At(50f, 30f).Size(400f, 64f).Text(text, 52f, UiLook.White);
        node.Child("Coin").At(-30f, -30f).Size(48f, 48f).Picture(UiLook.Sprite("Coin"));
        node.Child("ExtraNum").Anchor(Left).At(330f, -30f).Size(260f, 50f).Text("0", 42f, UiLook.White, TextAlign.MiddleLeft, out extraNum);
        return button;
    }

    /// <summary>The popups' grey button under the main one, with the text of <paramref name="text"/>.</summary>
    internal static Button PlainButton(UiNode panel, string text, float y = -390f)
    {
        var node = panel.Child("CloseButton").At(0f, y).Size(420f, 104f);
        UiLook.Raised(node, UiLook.Grey, UiLook.GreyDark, 52f, out var face);
        node.Clickable(out var button);
        button.TargetGraphic = face;
        node.Child("Text").Fill().At(0f, 5f).FixedText(text, 42f, UiLook.White);
        return button;
    }
}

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
    const float ShineSpeed = -30f;
    // White on the grey button: lower, it reads as a button that cannot be pressed.
    const float CloseTextLowest = 0.7f;

    // The ribbon stands over the panel's top and the shadow under its bottom: twice the larger, so the
    // panel stays centred.
    const float RibbonReach = 2f * 128f;

    public static PassLevelHint BuildPassLevel(Transform canvas)
    {
        var (root, panel) = Popup(canvas, "PassLevelHint", "PassLevel");
        var hint = root.Add<PassLevelHint>();
        Coin(panel, 150f);
        panel.Child("BaseBum").At(0f, -40f).Size(640f, 110f).Text("0", 88f, UiLook.Brown, TextAlign.MiddleCenter, out var baseNum);
        hint.BaseBum = baseNum;
        hint.AdsButton = VideoButton(panel, "TripleGet", out var extra);
        hint.ExtraNum = extra;
        hint.CloseButton = PlainButton(panel, "CollectDirect");
        root.Add<EscapeClose>().CloseButton = hint.CloseButton;
        return hint;
    }

    public static OfflineBonusHint BuildOfflineBonus(Transform canvas)
    {
        var (root, panel) = Popup(canvas, "OfflineBonusHint", "OfflineEarnings");
        var hint = root.Add<OfflineBonusHint>();
        panel.Child("Info").At(0f, 300f).Size(760f, 60f).FixedText("OfflineInfo", 38f, UiLook.BrownSoft);
        Coin(panel, 120f);
        panel.Child("BaseNum").At(0f, -40f).Size(640f, 110f).Text("0", 88f, UiLook.Brown, TextAlign.MiddleCenter, out var baseNum);
        hint.BaseNum = baseNum;
        hint.AdsButton = VideoButton(panel, "TripleGet", out var extra);
        hint.ExtraNum = extra;
        hint.CloseButton = PlainButton(panel, "CollectPlain");
        root.Add<EscapeClose>().CloseButton = hint.CloseButton;
        return hint;
    }

    public static SpRewardHint BuildSpReward(Transform canvas)
    {
        var (root, panel) = Popup(canvas, "SpRewardHint", "SpecialReward");
        var hint = root.Add<SpRewardHint>();
        Coin(panel, 150f);
        panel.Child("RewardNumText").At(0f, -40f).Size(640f, 110f).Text("0", 88f, UiLook.Brown, TextAlign.MiddleCenter, out var num);
        hint.RewardNumText = num;
        var ads = panel.Child("AdsButton").At(0f, -220f).Size(640f, 150f);
        UiLook.Raised(ads, UiLook.Green, UiLook.GreenDark, 60f, out var face);
        ads.Clickable(out var adsButton);
        adsButton.TargetGraphic = face;
        ads.Child("Text").Fill().At(0f, 5f).FixedText("Get", 56f, UiLook.White);
        hint.AdsButton = adsButton;
        hint.CloseButton = PlainButton(panel, "Close");
        root.Add<EscapeClose>().CloseButton = hint.CloseButton;
        return hint;
    }

    /// <summary>Blocks the pointer while a video is asked for, and the Escape key: nothing under it closes meanwhile.</summary>
    public static SceneObject BuildAdMask(Transform canvas)
    {
        var mask = Under(canvas, "AdMaskGO").Fill().CoverScreen().Shape(new Color(0f, 0f, 0f, 0.45f), 0f, catchesPointer: true);
        mask.Add<EscapeClose>();
        var box = mask.Child("Box").Size(520f, 150f).Shape(UiLook.Bar, UiLook.PillRadius);
        box.Child("Text").Fill().FixedText("VideoLoading", 46f, UiLook.White);
        mask.Hidden();
        return mask.Object;
    }

    /// <summary>
    /// A popup of the reward popups' look, hidden: the dimmed layer and the panel under its ribbon, whose
    /// title is the text of <paramref name="titleId"/>.
    /// </summary>
    internal static (UiNode Root, UiNode Panel) Popup(Transform canvas, string name, string titleId,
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
        ribbon.Child("Title").Fill().At(0f, 5f).FixedText(titleId, 64f, UiLook.White);
        root.Hidden();
        return (root, panel);
    }

    /// <summary>Light turning slowly behind a reward at height <paramref name="y"/> of the panel.</summary>
    internal static void Shine(UiNode panel, float y)
    {
        var shine = panel.Child("Shine").At(0f, y).Size(560f, 560f).Picture(UiLook.Sprite("Shine"));
        var spin = shine.Add<RotationAnim>();
        spin.Target = shine.Rect;
        spin.Speed = ShineSpeed;
    }

    static void Coin(UiNode panel, float y)
    {
        Shine(panel, y);
        panel.Child("Glow").At(0f, y).Size(380f, 380f).Shape(new Color(1f, 0.86f, 0.4f, 0.35f), 190f);
        panel.Child("Coin").At(0f, y).Size(250f, 250f).Picture(UiLook.Sprite("Coin"));
    }

    static Button VideoButton(UiNode panel, string textId, out Label extraNum)
    {
        var node = panel.Child("AdsButton").At(0f, -220f).Size(640f, 150f);
        UiLook.Raised(node, UiLook.Green, UiLook.GreenDark, 60f, out var face);
        node.Clickable(out var button);
        button.TargetGraphic = face;
        node.Child("Video").Anchor(Left).At(40f, 5f).Size(96f, 96f).CentrePivot().Picture(UiLook.Sprite("IconVideo")).Tip();
        node.Child("Text").At(50f, 30f).Size(400f, 64f).FixedText(textId, 52f, UiLook.White);
        node.Child("Coin").At(-30f, -30f).Size(48f, 48f).Picture(UiLook.Sprite("Coin"));
        node.Child("ExtraNum").Anchor(Left).At(330f, -30f).Size(260f, 50f).Text("0", 42f, UiLook.White, TextAlign.MiddleLeft, out extraNum);
        return button;
    }

    /// <summary>The popups' grey button under the main one, with the text of <paramref name="textId"/>.</summary>
    internal static Button PlainButton(UiNode panel, string textId, float y = -390f)
    {
        var node = panel.Child("CloseButton").At(0f, y).Size(420f, 104f);
        UiLook.Raised(node, UiLook.Grey, UiLook.GreyDark, 52f, out var face);
        node.Clickable(out var button);
        button.TargetGraphic = face;
        // The plain way out pulses beside the offer above it, never so far that it cannot be read.
        node.Child("Text").Fill().At(0f, 5f).FixedText(textId, 42f, UiLook.White).Add<ClickCloseTextAnim>().EndAlpha = CloseTextLowest;
        return button;
    }
}

/*
 * Builds the shop, the recommendation popup and the try-out popup as node trees under a given
 * canvas, and hands their components the buttons, labels and images they work with. The shop's
 * cards are created without a position; Arrange then sizes the panel and places them, so BuildShop
 * ends with a portrait pass and a change of window shape needs another call. The two smaller
 * popups share AntCard and MainButton and keep one arrangement. The class holds constants and the
 * entry table; what is built lives on in the returned components.
 */
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.UI;
using Formicary.Game.UI;
using static Formicary.Game.Scenes.UiNode;

namespace Formicary.Game.Scenes;

/// <summary>
/// The special ants' screens in the reward popups' look: the shop, a tall panel with one card per ant
/// (cheapest first, the star-man last; in a wide window a wide panel of two columns), the recommendation
/// popup that leads to it, and the try-out popup.
/// </summary>
public static class ShopLayout
{
    /// <summary>
    /// The shop's entries: ant id and the videos that complete it, in display order. The prices follow
    /// what each ant earns (the content README says why).
    /// </summary>
    public static readonly (int AntId, int AdsNum)[] Entries =
    {
        (102, 2), (103, 3), (104, 4), (105, 5), (106, 7), (107, 9),
    };

    const float ShopWidth = 980f;
    const float ShopHeight = 1640f;
    const float CardWidth = 900f;
    const float CardHeight = 206f;
    /// <summary>
    /// Centre to centre, in both layouts: cards 206 high leave a gap of 16.
    /// </summary>
    const float CardSpacing = 222f;
    /// <summary>
    /// Measured from the panel's centre, up positive. Six cards run from 470 down to 470 - 5 * 222
    /// = -640, so the last one ends at -743, inside the panel's lower edge at -820. A seventh would
    /// not fit.
    /// </summary>
    const float FirstCardY = 470f;
    const float InfoY = 650f;

    // Wide: two columns of three rows, reading across.
    const float WideWidth = 1920f;
    const float WideHeight = 880f;
    /// <summary>
    /// Cards 900 wide centred at 470 either side cover 20 to 920, which leaves 40 between the
    /// columns and 40 to the panel's edges at 960.
    /// </summary>
    const float WideColumnX = 470f;
    /// <summary>
    /// Rows stand at 190, -32 and -254. The first row's top is at 293, just under the info line,
    /// whose lower edge is at 325 - 30 = 295.
    /// </summary>
    const float WideFirstRowY = 190f;
    const float WideInfoY = 325f;

    static readonly Color TimeBack = new(1f, 0.87f, 0.66f);

    public static ShopPanel BuildShop(Transform canvas)
    {
        var (root, panel) = PopupLayout.Popup(canvas, "ShopPanel", "Shop", ShopWidth, ShopHeight);
        // Arrange changes the panel's size but not this offset, so it holds in both layouts.
        panel.Rect.AnchoredPosition = new Vector2(0f, -30f);
        var shop = root.Add<ShopPanel>();
        shop.CloseBtn = UiLook.CloseButton(panel.Child("CloseBtn").Anchor(TopRight).At(-6f, 30f));
        root.Add<EscapeClose>().CloseButton = shop.CloseBtn;
        panel.Child("Info").Size(880f, 60f).FixedText("ShopInfo", 36f, UiLook.BrownSoft);
        for (var i = 0; i < Entries.Length; i++)
        {
            var (id, ads) = Entries[i];
            shop.ShopItemViews.Add(BuildEntry(panel, id, ads));
        }
        // Needed even for portrait: neither the info line nor the cards have been given their
        // places until now.
        Arrange(shop, landscape: false);
        return shop;
    }

    /// <summary>Lays the shop's cards out for the window's shape: one column in portrait, two in landscape.</summary>
    public static void Arrange(ShopPanel shop, bool landscape)
    {
        // Nodes are found by name, so renaming one without changing the path here makes the layout
        // silently stop applying.
        if (shop.Transform.Find("Fit/Panel") is not RectTransform panel) return;
        panel.SizeDelta = landscape ? new Vector2(WideWidth, WideHeight) : new Vector2(ShopWidth, ShopHeight);
        if (panel.Find("Info") is RectTransform info) info.AnchoredPosition = new Vector2(0f, landscape ? WideInfoY : InfoY);
        var items = shop.ShopItemViews;
        for (var i = 0; i < items.Count; i++)
        {
            var rect = items[i].SceneObject.RectTransform!;
            // Places follow the index in ShopItemViews, so the order of adding is the order on
            // screen. In landscape, i / 2 is whole-number division: i = 3 gives the right column
            // and row 1, at (470, 190 - 222) = (470, -32). The values are absolute, so repeated
            // calls don't add up.
            rect.AnchoredPosition = landscape
                ? new Vector2(i % 2 == 0 ? -WideColumnX : WideColumnX, WideFirstRowY - i / 2 * CardSpacing)
                : new Vector2(0f, FirstCardY - i * CardSpacing);
        }
    }

    static ShopItemView BuildEntry(UiNode panel, int antId, int adsNum)
    {
        var card = panel.Child("ShopItem" + antId).Size(CardWidth, CardHeight);
        var item = card.Add<ShopItemView>();
        item.AntId = antId;
        item.AdsNum = adsNum;
        item.ItemNum = 1;
        card.Child("Shadow").Fill().At(0f, -6f).Shape(UiLook.CreamDark, UiLook.Radius);
        card.Child("Back").Fill().Shape(UiLook.White, UiLook.Radius);
        var badge = card.Child("IconBack").Anchor(Left).At(22f, 0f).Size(170f, 170f).Shape(UiLook.Cream, 85f);
        badge.Child("Icon").Fill(4f).Picture(AntTexts.Icon(antId));
        card.Child("Name").Anchor(TopLeft).At(214f, -22f).Size(420f, 60f)
            .FixedText(AntTexts.NameId(antId), 46f, UiLook.Brown, TextAlign.MiddleLeft);
        // Ends at 214 + 430 = 644 from the card's left; the button begins at 900 - 22 - 214 = 664.
        // A wider text or button uses up those 20 units.
        var effect = card.Child("Effect").Anchor(TopLeft).At(214f, -86f).Size(430f, 100f)
            .FixedText(AntTexts.EffectId(antId), 30f, UiLook.BrownSoft, TextAlign.UpperLeft);
        // FixedText hands out no label in this form, so it is fetched from the node; the line
        // relies on the label being on that same object.
        effect.Object.GetComponent<Label>()!.Wrap = true;

        var buy = card.Child("Button").Anchor(Right).At(-22f, 0f).Size(214f, 120f).CentrePivot();
        UiLook.Raised(buy, UiLook.Green, UiLook.GreenDark, 40f, out var face);
        buy.Clickable(out var button);
        button.TargetGraphic = face;
        var video = buy.Child("Video").Anchor(Left).At(16f, 5f).Size(70f, 70f).CentrePivot().Picture(UiLook.Sprite("IconVideo")).Tip();
        var progress = buy.Child("Progress").Fill(14f).At(0f, 5f);
        // Starting text only, "0/2" for ant 102; the label goes to the item as Progress. Right
        // alignment keeps it away from the video icon at the left.
        progress.Text("0/" + adsNum, 44f, UiLook.White, TextAlign.MiddleRight, out var progressLabel);
        item.Button = button;
        item.ButtonFace = face;
        item.VideoIcon = video.Object;
        item.Progress = progressLabel;
        item.RedPointGo = UiLook.Badge(buy, withCount: false, out _);
        return item;
    }

    public static ShopHint BuildShopHint(Transform canvas)
    {
        var (root, panel) = PopupLayout.Popup(canvas, "ShopHint", "SpecialAnt");
        var hint = root.Add<ShopHint>();
        // Picture and texts start empty; the component receives the references through which an
        // ant can be shown.
        AntCard(panel, out var icon, out var name, out var effect);
        hint.Icon = icon;
        hint.NameText = name;
        hint.EffectText = effect;
        hint.GotoButton = MainButton(panel, "GoToShop", video: false, y: -290f);
        hint.CloseButton = PopupLayout.PlainButton(panel, "Close", -418f);
        root.Add<EscapeClose>().CloseButton = hint.CloseButton;
        return hint;
    }

    /// <summary>The try-out: its own object stays shown (it counts the time between offers), its popup is the child "Content".</summary>
    public static TryOutHint BuildTryOut(Transform canvas)
    {
        var holder = Under(canvas, "TryOutHint").Fill();
        var hint = holder.Add<TryOutHint>();
        var (content, panel) = PopupLayout.Popup(holder.Rect, "Content", "TrialTitle");
        AntCard(panel, out var icon, out var name, out var effect);
        // Fits between the effect text, which ends at -129, and the main button, which begins at
        // -220: this strip covers -138 to -202.
        var time = panel.Child("EffectTime").At(0f, -170f).Size(560f, 64f).Shape(TimeBack, 32f);
        time.Child("EffectTimeText").Fill().Text("", 36f, UiLook.OrangeDark, TextAlign.MiddleCenter, out var effectTime);
        hint.Content = content.Object;
        hint.AntIcon = icon;
        hint.AntName = name;
        hint.AntEffect = effect;
        hint.EffectTimeText = effectTime;
        hint.AdsButton = MainButton(panel, "TryAnt", video: true, y: -290f);
        hint.CloseBtn = PopupLayout.PlainButton(panel, "Close", -418f);
        // Sits on the popup rather than the holder, since the holder stays shown while the popup
        // is closed.
        content.Add<EscapeClose>().CloseButton = hint.CloseBtn;
        return hint;
    }

    /// <summary>An ant as both popups present it: its picture in a glow, its name and what it does.</summary>
    static void AntCard(UiNode panel, out Image icon, out Label name, out Label effect)
    {
        PopupLayout.Shine(panel, 228f);
        panel.Child("AntName").At(0f, -6f).Size(760f, 90f).Text("", 66f, UiLook.Brown, TextAlign.MiddleCenter, out name);
        panel.Child("AntEffect").At(0f, -84f).Size(720f, 90f).Text("", 32f, UiLook.BrownSoft, TextAlign.MiddleCenter, out effect);
        effect.Wrap = true;
        // Added before the picture so that the ant is drawn over it. Its lower edge, 228 - 185 =
        // 43, just clears the name's top at 39.
        panel.Child("Glow").At(0f, 228f).Size(370f, 370f).Shape(new Color(1f, 0.86f, 0.4f, 0.35f), 185f);
        panel.Child("AntIcon").At(0f, 228f).Size(290f, 290f).Picture(null, out icon);
    }

    /// <summary>
    /// The video flag picks the node's name, adds the icon and moves the text 40 to the right to
    /// make room for it.
    /// </summary>
    static Button MainButton(UiNode panel, string textId, bool video, float y)
    {
        var node = panel.Child(video ? "AdsButton" : "GotoButton").At(0f, y).Size(640f, 140f);
        UiLook.Raised(node, UiLook.Green, UiLook.GreenDark, 60f, out var face);
        node.Clickable(out var button);
        button.TargetGraphic = face;
        if (video) node.Child("Video").Anchor(Left).At(44f, 5f).Size(92f, 92f).CentrePivot().Picture(UiLook.Sprite("IconVideo")).Tip();
        node.Child("Text").Fill().At(video ? 40f : 0f, 5f).FixedText(textId, 54f, UiLook.White);
        return button;
    }
}

using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.UI;
using Formicary.Game.Online;
using Formicary.Game.UI;
using static Formicary.Game.Scenes.UiNode;

namespace Formicary.Game.Scenes;

/// <summary>
/// The online parts of the main screen: the comment area over the world between the food and the nest,
/// the board's switch on the right under the video boosts, its input bar over the upgrade cards while
/// it is on, the notice banner under the chapter bar, and the popups of a whole comment and a whole
/// notice. The switch, the bar and the banner are groups of the HUD's layout (<see cref="HudRules"/>),
/// so a wide window moves them too.
/// </summary>
public static class OnlineLayout
{
    const float AreaHeight = 420f;
    const float AreaY = -60f;
    const float CommentHeight = 64f;
    const float CommentSize = 40f;
    const float CommentPadding = 26f;
    const float CommentMoveTime = 8f;

    const float InputBarY = 440f;
    const float InputBarHeight = 124f;

    const float BannerY = -300f;
    const float BannerWidth = 1000f;
    const float BannerHeight = 160f;
    const float BannerTextWithIcon = 800f;
    const float BannerTextAlone = 940f;

    const float DetailImageWidth = 640f;
    const float DetailImageHeight = 360f;
    const float DetailWithImage = 700f;
    const float DetailAlone = 320f;

    static readonly Color CommentBacking = new(0.08f, 0.06f, 0.05f, 0.55f);
    static readonly Color Faint = new(0.55f, 0.40f, 0.25f, 0.6f);

    /// <summary>Where the comments drift: the canvas's whole width, a wide window's too, a little below the middle; built under the HUD.</summary>
    public static RectTransform BuildBarrageArea(Transform canvas)
    {
        var area = Under(canvas, "BarrageArea").At(0f, AreaY).Size(0f, AreaHeight);
        area.Rect.AnchorMin = new Vector2(0f, 0.5f);
        area.Rect.AnchorMax = new Vector2(1f, 0.5f);
        // Comments come in and leave at the area's ends, also beside a portrait canvas in a squarish window.
        area.Add<RectMask>();
        var comment = area.Child("BarragePrefab").Anchor(Centre).Size(200f, CommentHeight).Shape(CommentBacking, CommentHeight / 2f, catchesPointer: true);
        // Its left edge is its place, so a comment at the area's half width starts just past the right edge.
        comment.Rect.Pivot = new Vector2(0f, 0.5f);
        comment.Text("", CommentSize, UiLook.White, TextAlign.MiddleCenter, out var label);
        label.FitPadding = CommentPadding;
        label.FitWidth = true;
        // It drifts: a bounce about its left edge would only make it jump.
        comment.Clickable(out var button, bounce: false);
        var text = comment.Add<BarrageText>();
        text.RectTransform = comment.Rect;
        text.Text = label;
        text.Button = button;
        text.BarrageMoveTime = CommentMoveTime;
        comment.Hidden();
        return area.Rect;
    }

    /// <summary>The board: its switch and, while it is on, the input bar; built over the HUD.</summary>
    public static BarrageMgr BuildBarrage(Transform canvas, RectTransform area)
    {
        var root = Under(canvas, "Barrage").Fill().CoverScreen(horizontal: false);
        var mgr = root.Add<BarrageMgr>();
        mgr.BarrageArea = area;
        mgr.BarragePrefab = area.Find("BarragePrefab")!.SceneObject;

        mgr.OffButton = Switch(root, "OffButton", UiLook.Grey, UiLook.GreyDark);
        var on = root.Child("OnGo").Fill();
        mgr.OnGo = on.Object;
        mgr.OnButton = Switch(on, "OnButton", UiLook.Teal, UiLook.TealDark);
        var check = Under(mgr.OnButton.Transform, "On").Anchor(TopRight).At(18f, 18f).Size(64f, 64f).Shape(UiLook.Green, 32f);
        check.Child("Check").Fill(12f).Picture(UiLook.Sprite("IconCheck"));

        var bar = on.Child("InputBar").Anchor(Bottom).At(0f, InputBarY).Size(1020f, InputBarHeight).Shape(UiLook.Bar, InputBarHeight / 2f, catchesPointer: true);
        bar.Add<HudGroup>().Region = HudRegion.ChatInput;
        var field = bar.Child("InputField").Anchor(Left).At(18f, 0f).Size(736f, 92f).Shape(UiLook.Cream, 46f, catchesPointer: true);
        field.Child("Text").Fill().At(-48f, 0f).Text("", 40f, UiLook.Brown, TextAlign.MiddleLeft, out var typed);
        typed.Rect.SizeDelta = new Vector2(-160f, -12f);
        // A long comment shows its end; its start is cut at the label, clear of the field's round edge.
        typed.SceneObject.AddComponent<RectMask>();
        field.Child("Placeholder").Fill().At(-48f, 0f).FixedText("BarragePlaceholder", 40f, Faint, TextAlign.MiddleLeft, out var placeholder);
        placeholder.Rect.SizeDelta = new Vector2(-160f, -12f);
        field.Child("LengthText").Anchor(Right).At(-24f, 0f).Size(110f, 60f).Text("0/60", 30f, UiLook.BrownSoft, TextAlign.MiddleRight, out var length);
        var input = field.Add<TextInput>();
        input.TextLabel = typed;
        input.Placeholder = placeholder;
        mgr.InputField = input;
        mgr.LengthText = length;

        var send = bar.Child("SendButton").Anchor(Right).At(-18f, 0f).Size(230f, 92f).CentrePivot();
        UiLook.Raised(send, UiLook.Green, UiLook.GreenDark, 46f, out var sendFace);
        send.Clickable(out var sendButton);
        sendButton.TargetGraphic = sendFace;
        send.Child("Text").Fill().At(0f, 4f).FixedText("Send", 42f, UiLook.White);
        mgr.SendButton = sendButton;

        var stateLine = on.Child("StateText").Anchor(Bottom).At(0f, InputBarY + InputBarHeight + 14f).Size(880f, 64f).Shape(UiLook.Bar, 32f)
            .Text("", 32f, UiLook.Gold, TextAlign.MiddleCenter, out var state);
        stateLine.Add<HudGroup>().Region = HudRegion.ChatState;
        mgr.StateText = state;
        on.Hidden();
        return mgr;
    }

    static Button Switch(UiNode parent, string name, Color face, Color edge)
    {
        var node = HudLayout.SideButton(parent, name, face, edge, "IconBarrage", "Barrage", out var button);
        node.Add<HudGroup>().Region = HudRegion.Chat;
        return button;
    }

    /// <summary>The banner under the chapter bar: the small picture on the left, the title and text beside it.</summary>
    public static NoticeParentView BuildNotice(Transform canvas)
    {
        var parent = Under(canvas, "NoticeParentView").Anchor(Top).At(0f, BannerY).Size(BannerWidth, BannerHeight);
        parent.Add<HudGroup>().Region = HudRegion.Notice;
        var view = parent.Add<NoticeParentView>();
        var banner = parent.Child("Content").Fill();
        banner.Child("Shadow").Fill().At(0f, -8f).Shape(UiLook.Shadow, 40f);
        banner.Child("Edge").Fill().Shape(UiLook.CreamDark, 40f);
        banner.Child("Body").Fill(6f).Shape(UiLook.Cream, 34f);
        // The banner's scale opens and closes it: a click does not bounce it as well.
        banner.Clickable(out var button, bounce: false);
        banner.Child("Icon").Anchor(Left).At(20f, 0f).Size(124f, 124f).Picture(null, out var icon, 24f);
        var block = banner.Child("TextParent").Anchor(Right).At(-28f, 0f).Size(BannerTextWithIcon, 128f);
        block.Add<RectMask>();
        var title = block.Child("TittleText").Text("", 40f, UiLook.Brown, TextAlign.MiddleLeft, out var titleText);
        Across(title.Rect, top: 0f, height: 52f);
        var content = block.Child("ContentText").Text("", 30f, UiLook.BrownSoft, TextAlign.UpperLeft, out var contentText);
        contentText.Wrap = true;
        Across(content.Rect, top: 56f, height: 72f);
        var tag = banner.Child("Tag").Anchor(TopLeft).At(-10f, 22f).Size(120f, 48f).Shape(UiLook.Orange, 24f);
        tag.Child("Text").Fill().FixedText("Notice", 28f, UiLook.White);
        banner.Hidden();

        view.Content = banner.Rect;
        view.Button = button;
        view.TextParent = block.Rect;
        view.TittleText = titleText;
        view.ContentText = contentText;
        view.Icon = icon;
        view.NoImageWidth = BannerTextAlone;
        view.HasImageWidth = BannerTextWithIcon;
        return view;
    }

    /// <summary>The popup with a whole comment.</summary>
    public static BarrageHint BuildBarrageHint(Transform canvas)
    {
        var (root, panel) = PopupLayout.Popup(canvas, "BarrageHint", "Barrage");
        var hint = root.Add<BarrageHint>();
        panel.Child("Quote").At(0f, 40f).Size(760f, 560f).Shape(UiLook.CreamDark, 40f);
        panel.Child("Content").At(0f, 40f).Size(700f, 500f).Text("", 52f, UiLook.Brown, TextAlign.MiddleCenter, out var content);
        content.Wrap = true;
        hint.Content = content;
        hint.CloseBtn = PopupLayout.PlainButton(panel, "Close");
        root.Add<EscapeClose>().CloseButton = hint.CloseBtn;
        return hint;
    }

    /// <summary>The popup with a whole notice: the large picture, the title and the text below it.</summary>
    public static NoticeDetailHint BuildNoticeDetail(Transform canvas)
    {
        var holder = Under(canvas, "NoticeDetailHint").Fill();
        var hint = holder.Add<NoticeDetailHint>();
        var (root, panel) = PopupLayout.Popup(holder.Rect, "Content", "Notice");
        var block = panel.Child("ContentRect").Anchor(Top).At(0f, -110f).Size(780f, DetailWithImage);
        block.Child("Image").Anchor(Top).At(0f, -10f).Size(DetailImageWidth, DetailImageHeight).Picture(null, out var image, 28f);
        block.Child("TittleText").Anchor(Bottom).At(0f, 240f).Size(760f, 60f).Text("", 46f, UiLook.Brown, TextAlign.MiddleCenter, out var title);
        block.Child("ContentText").Anchor(Bottom).At(0f, 0f).Size(740f, 230f).Text("", 34f, UiLook.BrownSoft, TextAlign.UpperLeft, out var content);
        content.Wrap = true;
        var close = PopupLayout.PlainButton(panel, "Close");

        hint.Content = root.Object;
        hint.CloseBtn = close;
        root.Add<EscapeClose>().CloseButton = close;
        hint.TittleText = title;
        hint.ContentText = content;
        hint.Image = image;
        hint.ContentRectTransform = block.Rect;
        hint.NoImageHeight = DetailAlone;
        hint.HasImageHeight = DetailWithImage;
        return hint;
    }

    // Stretched across its parent, a given distance below the parent's top.
    static void Across(RectTransform rect, float top, float height)
    {
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(0f, height);
        rect.AnchoredPosition = new Vector2(0f, -top);
    }
}

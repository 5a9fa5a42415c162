using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.UI;
using Formicary.Game.I18n;
using Formicary.Game.UI;
using static Formicary.Game.Scenes.UiNode;

namespace Formicary.Game.Scenes;

/// <summary>
/// The settings panel in the popups' look, one row per setting (music and effects with a switch and a
/// volume bar, the three languages, full screen, video offers) and the keyboard's shortcuts under them;
/// and the pause veil over the whole game.
/// </summary>
public static class SettingsLayout
{
    const float Width = 900f;
    const float Height = 1500f;
    const float Margin = 60f;
    const float IconSize = 84f;
    const float LabelX = Margin + IconSize + 24f;
    const float SwitchWidth = 156f;
    const float SwitchHeight = 84f;

    // Sound and language stand over the screen, the window and the keys in portrait; a landscape window
    // puts them side by side, so the panel is drawn near its full size on a canvas 1080 high.
    const float FirstColumnHeight = 810f;
    const float SecondColumnHeight = Height - FirstColumnHeight;
    const float WideHeight = 870f;

    static readonly Color Track = new(0.80f, 0.74f, 0.66f);
    static readonly Color KeyCap = new(0.30f, 0.25f, 0.22f);

    static readonly (LanguageType Type, string TextId)[] languages =
    {
        (LanguageType.Chinese, "LanguageChinese"), (LanguageType.English, "LanguageEnglish"), (LanguageType.ChineseTraditional, "LanguageChineseTraditional"),
    };

    static readonly (string Keys, string TextId)[] shortcuts =
    {
        ("Esc", "ShortcutEsc"), ("F11 / Alt+Enter", "ShortcutFullScreen"), ("", "ShortcutPause"), ("M", "ShortcutMute"),
    };

    public static SettingsPanel BuildSettings(Transform canvas)
    {
        var (root, panel) = PopupLayout.Popup(canvas, "SettingsPanel", "Settings", Width, Height);
        var settings = root.Add<SettingsPanel>();
        settings.CloseButton = UiLook.CloseButton(panel.Child("CloseBtn").Anchor(TopRight).At(-6f, 30f));
        root.Add<EscapeClose>().CloseButton = settings.CloseButton;

        var first = Column(panel, "Sound", FirstColumnHeight);
        settings.MusicToggle = Switch(Row(first, "Music", 150f, "IconMusic", "Music"));
        settings.MusicVolume = Slider(first, "MusicVolume", 252f);
        settings.EffectsToggle = Switch(Row(first, "Effects", 350f, "IconSound", "Effects"));
        settings.EffectsVolume = Slider(first, "EffectsVolume", 452f);

        Row(first, "Language", 560f, "IconGlobe", "Language");
        for (var i = 0; i < languages.Length; i++)
        {
            var (type, textId) = languages[i];
            var node = first.Child(type.ToString()).Anchor(TopLeft).At(Margin + i * 266f, -648f).Size(248f, 100f).CentrePivot();
            UiLook.Raised(node, UiLook.GreyDark, UiLook.GreyDark, 40f, out var face);
            node.Clickable(out var button);
            button.TargetGraphic = face;
            node.Child("Text").Fill(8f).At(0f, 5f).FixedText(textId, 40f, UiLook.White);
            settings.LanguageButtons.Add(button);
            settings.LanguageFaces.Add(face);
            settings.Languages.Add(type);
        }

        var second = Column(panel, "WindowAndKeys", SecondColumnHeight);
        settings.FullScreenToggle = Switch(Row(second, "FullScreen", 0f, "IconFullScreen", "FullScreen"));
        settings.VideoOffersToggle = Switch(Row(second, "VideoOffers", 120f, "IconVideo", "VideoOffers"));

        second.Child("Divider").Anchor(Top).At(0f, -240f).Size(Width - 2f * Margin, 6f).Shape(UiLook.CreamDark, 3f);
        Row(second, "Shortcuts", 270f, "IconKeys", "Shortcuts");
        for (var i = 0; i < shortcuts.Length; i++)
        {
            var (keys, textId) = shortcuts[i];
            var y = -370f - i * 72f;
            var cap = second.Child("Keys" + i).Anchor(TopLeft).At(Margin, y).Size(300f, 60f).Shape(KeyCap, 18f);
            var capText = cap.Child("Text").Fill(6f);
            if (keys.Length > 0) capText.Text(keys, 32f, UiLook.White);
            else capText.FixedText("KeysPause", 32f, UiLook.White);
            second.Child("Does" + i).Anchor(TopLeft).At(Margin + 324f, y).Size(Width - 2f * Margin - 324f, 60f)
                .FixedText(textId, 34f, UiLook.BrownSoft, TextAlign.MiddleLeft);
        }
        Arrange(settings, landscape: false);
        return settings;
    }

    /// <summary>Lays the settings out for the window's shape: one column in portrait, two side by side in landscape.</summary>
    public static void Arrange(SettingsPanel settings, bool landscape)
    {
        if (settings.Transform.Find("Fit/Panel") is not RectTransform panel
            || panel.Find("Sound") is not RectTransform first
            || panel.Find("WindowAndKeys") is not RectTransform second) return;
        panel.SizeDelta = landscape ? new Vector2(2f * Width, WideHeight) : new Vector2(Width, Height);
        first.AnchoredPosition = new Vector2(landscape ? -Width / 2f : 0f, 0f);
        // The second column's first row stands level with the first column's.
        second.AnchoredPosition = landscape ? new Vector2(Width / 2f, -150f) : new Vector2(0f, -FirstColumnHeight);
    }

    // A column as wide as the portrait panel, hanging from the panel's top; its rows are placed from its top.
    static UiNode Column(UiNode panel, string name, float height)
    {
        return panel.Child(name).Anchor(Top).Size(Width, height);
    }

    /// <summary>The veil of a paused game: dimmed over everything, and on a card the word, the key to go on and a button.</summary>
    public static PauseVeil BuildPauseVeil(Transform canvas)
    {
        var veil = Under(canvas, "PauseVeil").Fill().CoverScreen().Shape(new Color(0.05f, 0.04f, 0.03f, 0.6f), 0f, catchesPointer: true);
        var pause = veil.Add<PauseVeil>();
        // A card of its own: over an open popup the popup's texts and buttons showed through among these.
        veil.Child("Card").At(0f, 20f).Size(820f, 720f).Shape(new Color(0.12f, 0.09f, 0.07f, 0.92f), 60f);
        var mark = veil.Child("Mark").At(0f, 230f).Size(200f, 200f).Shape(new Color(1f, 1f, 1f, 0.16f), 100f);
        mark.Child("BarLeft").At(-34f, 0f).Size(40f, 110f).Shape(UiLook.White, 12f);
        mark.Child("BarRight").At(34f, 0f).Size(40f, 110f).Shape(UiLook.White, 12f);
        veil.Child("Title").At(0f, 40f).Size(900f, 130f).FixedText("Paused", 96f, UiLook.White);
        veil.Child("Hint").At(0f, -70f).Size(900f, 64f).FixedText("PausedHint", 42f, UiLook.Cream);
        var resume = veil.Child("ResumeButton").At(0f, -230f).Size(420f, 120f);
        UiLook.Raised(resume, UiLook.Green, UiLook.GreenDark, 60f, out var face);
        resume.Clickable(out var button);
        button.TargetGraphic = face;
        resume.Child("Text").Fill().At(0f, 5f).FixedText("Resume", 52f, UiLook.White);
        pause.ResumeButton = button;
        veil.Add<EscapeClose>().CloseButton = button;
        veil.Hidden();
        return pause;
    }

    // A row's icon and name; the row's control goes on its right.
    static UiNode Row(UiNode panel, string name, float top, string icon, string textId)
    {
        var row = panel.Child(name).Anchor(Top).At(0f, -top).Size(Width - 2f * Margin, IconSize);
        row.Child("Icon").Anchor(Left).Size(IconSize, IconSize).Picture(UiLook.Sprite(icon));
        row.Child("Label").Anchor(Left).At(LabelX - Margin, 0f).Size(440f, IconSize).FixedText(textId, 46f, UiLook.Brown, TextAlign.MiddleLeft);
        return row;
    }

    static Toggle Switch(UiNode row)
    {
        var node = row.Child("Switch").Anchor(Right).Size(SwitchWidth, SwitchHeight).Shape(Track, SwitchHeight / 2f, catchesPointer: true);
        var toggle = node.Add<Toggle>();
        node.Child("On").Fill().Shape(UiLook.Green, SwitchHeight / 2f, out var on);
        toggle.Checkmark = on;
        var knob = node.Child("Knob").Anchor(Left).At(8f, 0f).Size(SwitchHeight - 16f, SwitchHeight - 16f).Shape(UiLook.White, (SwitchHeight - 16f) / 2f);
        var look = node.Add<SwitchKnob>();
        look.Toggle = toggle;
        look.Knob = knob.Rect;
        return toggle;
    }

    static VolumeSlider Slider(UiNode panel, string name, float top)
    {
        var bar = panel.Child(name).Anchor(TopLeft).At(LabelX, -top).Size(Width - LabelX - Margin - 20f, 64f).Shape(Color.Clear, 0f, catchesPointer: true);
        var slider = bar.Add<VolumeSlider>();
        bar.Child("Track").Anchor(Left).Size(Width - LabelX - Margin - 20f, 24f).Shape(Track, 12f);
        var fill = bar.Child("Fill").Anchor(Left).Size(Width - LabelX - Margin - 20f, 24f).Shape(UiLook.Orange, 12f, out var fillImage);
        fill.Filled(fillImage, FillMethod.Horizontal, FillOrigin.Left, 1f);
        var knob = bar.Child("Knob").Size(60f, 60f).Shape(UiLook.White, 30f);
        knob.Child("Dot").Fill(16f).Shape(UiLook.OrangeDark, 14f);
        slider.Fill = fillImage;
        slider.Knob = knob.Rect;
        slider.SetValueWithoutNotify(1f);
        return slider;
    }
}

using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Scenes;
using Formicary.Engine.UI;
using Formicary.Game.Config;
using Formicary.Game.I18n;
using Formicary.Game.Startup;
using Formicary.Game.UI;
using static Formicary.Game.Scenes.UiNode;

namespace Formicary.Game.Scenes;

/// <summary>
/// The scene "Startup": a plain backdrop drawn from shapes (no content is there yet to draw it from),
/// the consent panel, the progress bar with its tip, the error popup, and the object "init" that runs
/// them together with the content update. Its texts come with the application.
/// </summary>
public static class StartupScene
{
    public const string Name = "Startup";

    /// <summary>The object that carries <see cref="init"/>, to which the host sends StartHotUP.</summary>
    public const string InitObjectName = "init";

    static readonly Color Sky = new(1f, 0.95f, 0.84f);
    static readonly Color Hill = new(0.55f, 0.78f, 0.33f);
    static readonly Color HillDark = new(0.42f, 0.65f, 0.24f);

    /// <summary>How much wider than the window the hill is: in the 1080-wide portrait it is 1600 wide, as drawn.</summary>
    const float HillOverhang = 520f;

    const float WideTitleScale = 0.8f;

    /// <summary>How far the hill reaches below the window's bottom; its top stands a third of the way up.</summary>
    const float HillReach = 260f;
    static readonly Color AntColor = new(0.24f, 0.15f, 0.10f);
    static readonly Color Link = new(0.16f, 0.45f, 0.80f);
    const float PanelWidth = 900f;
    const float PanelHeight = 1080f;
    const float ErrorHeight = 700f;
    // Card buttons stand this far above the card's lower edge.
    const float ButtonLift = 130f;

    internal static void Build(Scene scene)
    {
        // Before any label asks for its text: the bundles are not opened until the update is done.
        if (ServiceRegistry.Current.Get<Language>() == null) ServiceRegistry.Current.Set(Language.FromBuiltin());
        UiLook.RegisterMaterials();
        if (EngineHost.Current is { InputHandler: null } host) host.InputHandler = new EventSystem();

        var root = new SceneObject(InitObjectName, ui: true);
        root.SetActive(false);
        UiLook.AddCanvas(root);
        var canvas = root.Transform;
        var start = root.AddComponent<init>();

        BuildBackdrop(canvas);
        BuildLoading(canvas, start);
        BuildConsent(canvas, start);
        start.m_ErrorPanel = BuildErrorHint(canvas);
        Under(canvas, "Updater").Add<AssetBundleUpdateHelper>();
        // A wide window gets the landscape canvas, 1080 high, as the game does: on the portrait one
        // everything stood in a column drawn at 0.56 of that size.
        var layout = root.AddComponent<ScreenLayout>();
        layout.Canvas = root.GetComponent<Canvas>();
        layout.Startup = canvas;
        root.SetActive(true);
    }

    /// <summary>
    /// Lays the start-up out for the window's shape: in portrait the title over the cards and the bar
    /// on the hill; in landscape the title and the ant on the left, the cards on the right, drawn as high
    /// as the window allows, and the hill a third of the height as in portrait.
    /// </summary>
    public static void Arrange(Transform canvas, bool landscape)
    {
        if (canvas.Find("Title") is RectTransform title)
        {
            Place(title, landscape ? new Vector2(0.25f, 0.5f) : Top, landscape ? Centre : Top, landscape ? new Vector2(0f, 200f) : new Vector2(0f, -120f));
            // Smaller, to stand whole in the left half of the narrowest landscape window.
            title.LocalScale = new Vector3(landscape ? WideTitleScale : 1f);
        }
        if (canvas.Find("Ant") is RectTransform ant)
            Place(ant, landscape ? new Vector2(0.25f, 0.5f) : Centre, Centre, landscape ? new Vector2(0f, -60f) : new Vector2(0f, 330f));
        if (canvas.Find("LoadingSliderGo") is RectTransform loading)
            Place(loading, landscape ? new Vector2(0.75f, 0f) : Bottom, Bottom, new Vector2(0f, landscape ? 90f : 300f));
        if (canvas.Find("HillBand/Hill") is RectTransform hill)
            hill.SizeDelta = new Vector2(HillOverhang, HillReach + (landscape ? ScreenShape.LandscapeHeight : UiLook.CanvasSize.Y) / 3f);
        foreach (var side in new[] { "ConsentPanel", "ServerErrorHint" })
        {
            if (canvas.Find(side) is not RectTransform rect) continue;
            rect.AnchorMin = landscape ? new Vector2(0.5f, 0f) : Vector2.Zero;
            rect.AnchorMax = Vector2.One;
        }
    }

    static void Place(RectTransform rect, Vector2 anchor, Vector2 pivot, Vector2 position)
    {
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
    }

    static void BuildBackdrop(Transform canvas)
    {
        Under(canvas, "Sky").Fill().CoverScreen().Shape(Sky);
        // The hill spans the window, a wide one too, its round shoulders at the sides: a hill of the
        // canvas's width stood as a green lump in the middle of a landscape window.
        var band = Under(canvas, "HillBand").Fill().CoverScreen(vertical: false);
        var hill = band.Child("Hill").Anchor(Bottom).At(0f, -260f);
        hill.Rect.AnchorMin = Vector2.Zero;
        hill.Rect.AnchorMax = new Vector2(1f, 0f);
        hill.Rect.SizeDelta = new Vector2(HillOverhang, HillReach + UiLook.CanvasSize.Y / 3f);
        hill.Shape(HillDark, 450f);
        hill.Child("Top").Fill().At(0f, -24f).Shape(Hill, 450f);
        var title = Under(canvas, "Title").Anchor(Top).At(0f, -120f).Size(1000f, 200f);
        title.Child("Shadow").Fill().At(6f, -8f).Text("Formicary", 150f, UiLook.Shadow);
        title.Child("Text").Fill().Text("Formicary", 150f, UiLook.OrangeDark);
        Ant(Under(canvas, "Ant").At(0f, 330f).Scale(1.4f));
    }

    // A small ant of plain shapes, walking to the right.
    static void Ant(UiNode ant)
    {
        foreach (var (x, angle) in new[] { (-40f, 35f), (0f, 0f), (40f, -35f) })
        {
            ant.Child("LegUp").At(x, 28f).Size(10f, 70f).Rotate(angle).Shape(AntColor, 5f);
            ant.Child("LegDown").At(x, -28f).Size(10f, 70f).Rotate(-angle).Shape(AntColor, 5f);
        }
        ant.Child("Abdomen").At(-95f, 0f).Size(130f, 96f).Shape(AntColor, 48f);
        ant.Child("Thorax").At(0f, 0f).Size(80f, 60f).Shape(AntColor, 30f);
        ant.Child("Head").At(75f, 6f).Size(72f, 68f).Shape(AntColor, 34f);
        ant.Child("AntennaBack").At(98f, 60f).Size(8f, 64f).Rotate(-20f).Shape(AntColor, 4f);
        ant.Child("AntennaFront").At(122f, 54f).Size(8f, 60f).Rotate(-45f).Shape(AntColor, 4f);
        ant.Child("Eye").At(92f, 14f).Size(16f, 16f).Shape(UiLook.White, 8f);
    }

    static void BuildLoading(Transform canvas, init start)
    {
        var loading = Under(canvas, "LoadingSliderGo").Anchor(Bottom).At(0f, 300f).Size(860f, 220f);
        Texted(loading.Child("Title").Anchor(Top).Size(860f, 70f), "StartupLoading", 46f, UiLook.White);
        var bar = loading.Child("Bar").At(0f, 0f).Size(820f, 56f).Shape(UiLook.Bar, 28f);
        bar.Child("Fill").Fill(8f).Shape(UiLook.Gold, 20f, out var fill);
        bar.Filled(fill, FillMethod.Horizontal, FillOrigin.Left, 0f);
        loading.Child("Tip").Anchor(Bottom).Size(860f, 60f).Text("", 38f, UiLook.White, TextAlign.MiddleCenter, out var tip);
        start.LoadingSliderGo = loading.Object;
        start.m_Fill = fill;
        start.m_UpdateTip = tip;
        loading.Hidden();
    }

    static void BuildConsent(Transform canvas, init start)
    {
        // The buttons sit directly on the panel's object: the consent panel is the agree button's parent.
        var consent = Under(canvas, "ConsentPanel").Fill();
        consent.Child("Dim").CoverScreen().Shape(UiLook.Dim, 0f, catchesPointer: true);
        var panel = consent.Child("Panel").Size(PanelWidth, PanelHeight);
        // The card with its buttons, which stand on the panel's object, drawn whole in a low window.
        Fit(consent, panel);
        Card(panel, "StartupPrivacyTitle");

        var body = Texted(panel.Child("Body").Anchor(Top).At(0f, -200f).Size(PanelWidth - 140f, 380f), "StartupPrivacyBody", 40f, UiLook.Brown, TextAlign.UpperLeft);
        body.Wrap = true;
        body.LineSpacing = 1.3f;

        // Low enough for the body's six lines in English.
        var link = panel.Child("serverBtn").At(0f, -90f).Size(560f, 90f).Clickable(out var serverBtn);
        var linkText = Texted(link.Child("Text").Size(560f, 90f), "StartupPrivacyButton", 44f, Link);
        // The line is as wide as the text, whose width each language sets.
        linkText.FitWidth = true;
        var underline = Under(linkText.Transform, "Underline").Anchor(Bottom).At(0f, 12f).Size(0f, 4f);
        underline.Rect.AnchorMin = Vector2.Zero;
        underline.Rect.AnchorMax = new Vector2(1f, 0f);
        underline.Shape(Link, 2f);
        start.serverBtn = serverBtn;

        var tick = panel.Child("selectTog").At(0f, -210f).Size(PanelWidth - 140f, 90f).Shape(Color.Clear, 0f, catchesPointer: true);
        var toggle = tick.Add<Toggle>();
        var box = tick.Child("Box").Anchor(Left).At(10f, 0f).Size(64f, 64f).Shape(UiLook.BrownSoft, 14f);
        box.Child("Inside").Fill(5f).Shape(UiLook.White, 10f);
        box.Child("Checkmark").Fill(12f).Shape(UiLook.Green, 8f, out var checkmark);
        toggle.Checkmark = checkmark;
        Texted(tick.Child("Text").Anchor(Left).At(100f, 0f).Size(PanelWidth - 260f, 80f), "StartupAgreeTick", 38f, UiLook.Brown, TextAlign.MiddleLeft);
        start.selectTog = toggle;

        start.disAgreeBtn = CardButton(consent, "disAgreeBtn", -205f, -PanelHeight / 2f + ButtonLift, "StartupDisagree", UiLook.Grey, UiLook.GreyDark);
        start.agreeBtn = CardButton(consent, "agreeBtn", 205f, -PanelHeight / 2f + ButtonLift, "StartupAgree", UiLook.Green, UiLook.GreenDark);
        consent.Hidden();
    }

    static ServerErrorHint BuildErrorHint(Transform canvas)
    {
        var root = Under(canvas, "ServerErrorHint").Fill();
        root.Child("Dim").CoverScreen().Shape(UiLook.Dim, 0f, catchesPointer: true);
        var panel = root.Child("Panel").Size(PanelWidth, ErrorHeight);
        Fit(root, panel);
        Card(panel, "StartupErrorTitle");
        var text = Texted(panel.Child("Text").At(0f, 60f).Size(PanelWidth - 140f, 260f), "StartupErrorText", 42f, UiLook.Brown);
        text.Wrap = true;
        var hint = root.Add<ServerErrorHint>();
        hint.CloseBtn = CardButton(panel, "CloseBtn", -205f, -ErrorHeight / 2f + ButtonLift, "StartupQuit", UiLook.Grey, UiLook.GreyDark);
        hint.ReConnectBtn = CardButton(panel, "ReConnectBtn", 205f, -ErrorHeight / 2f + ButtonLift, "StartupRetry", UiLook.Green, UiLook.GreenDark);
        root.Hidden();
        return hint;
    }

    static void Fit(UiNode holder, UiNode panel)
    {
        var fit = holder.Add<PanelFit>();
        fit.Panel = panel.Rect;
        fit.Area = holder.Rect;
        fit.Extra = new Vector2(0f, 2f * 128f);
    }

    /// <summary>The look of a popup card: shadow, edge, body and a ribbon with the title.</summary>
    internal static void Card(UiNode panel, string titleId)
    {
        panel.Child("Shadow").Fill().At(0f, -14f).Shape(UiLook.Shadow, 64f);
        panel.Child("Edge").Fill().Shape(UiLook.CreamDark, 64f);
        panel.Child("Back").Fill(10f).Shape(UiLook.Cream, 56f);
        var ribbon = panel.Child("Ribbon").Anchor(Top).At(0f, 60f).Size(640f, 136f);
        UiLook.Raised(ribbon, UiLook.Orange, UiLook.OrangeDark, 68f, out _);
        Texted(ribbon.Child("Title").Fill().At(0f, 5f), titleId, 58f, UiLook.White);
    }

    /// <summary>A raised button with a fixed text on the lower part of a card.</summary>
    internal static Button CardButton(UiNode parent, string name, float x, float y, string textId, Color face, Color edge)
    {
        var node = parent.Child(name).At(x, y).Size(360f, 130f);
        UiLook.Raised(node, face, edge, 56f, out var faceImage);
        node.Clickable(out var button);
        button.TargetGraphic = faceImage;
        Texted(node.Child("Text").Fill().At(0f, 5f), textId, 50f, UiLook.White);
        return button;
    }

    /// <summary>A label that shows the text of <paramref name="textId"/> in the player's language.</summary>
    internal static Label Texted(UiNode node, string textId, float size, Color color, TextAlign align = TextAlign.MiddleCenter)
    {
        // Filled now as well, so that the frame the scene appears in shows it before the label starts.
        node.Text(LanguageUtil.Instance.GetCurLanguageText(textId), size, color, align, out var label);
        var text = node.Add<LanguageTextForFixed>();
        text.TextId = textId;
        text.Text = label;
        return label;
    }
}

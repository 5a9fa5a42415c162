using System.Globalization;
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Timing;
using Formicary.Engine.UI;
using Formicary.Game.Ads;
using Formicary.Game.I18n;
using Formicary.Game.Scenes;
using Formicary.Game.UI;

namespace Formicary.Desktop.Host;

/// <summary>
/// A simulated rewarded video over the whole game: what it grants, a countdown and a progress bar,
/// then a close button that grants the reward. Skipping before the end grants nothing. It runs on real
/// time, so a stopped game clock does not stop the video. Escape skips it, or closes it once it has played.
/// </summary>
public sealed class AdVideoOverlay : Behaviour
{
    public const string ObjectName = "AdVideoOverlay";
    const int SortOrder = 10_000;
    const string TitleTextId = "VideoTitle";
    const string SkipTextId = "VideoSkip";
    const string ClaimTextId = "VideoClaim";
    const string CountdownTextId = "VideoCountdown";
    const string ReadyTextId = "VideoReady";

    // Opaque like a real video: the game's own "loading" mask below must not show through the countdown.
    static readonly Color Backdrop = new(0.04f, 0.04f, 0.06f, 1f);
    static readonly Color Muted = new(0.7f, 0.7f, 0.75f);
    static readonly Color BarBack = new(1f, 1f, 1f, 0.18f);
    static readonly Color BarFill = Color.FromBytes(255, 196, 40);
    static readonly Color CloseGreen = Color.FromBytes(52, 180, 90);

    Action<bool>? closed;
    Label countdown = null!;
    Image progress = null!;
    SceneObject closeButton = null!;
    int shownSeconds = -1;
    EscapeClose escape = null!;

    public string Placement { get; private set; } = "";

    /// <summary>What the video grants, as the player reads it.</summary>
    public string Title { get; private set; } = "";

    public float Duration { get; private set; }

    public float Elapsed { get; private set; }

    public bool Finished => Elapsed >= Duration;

    public bool IsClosed { get; private set; }

    /// <summary>The fill of the progress bar, 0 to 1.</summary>
    public float Progress => progress.FillAmount;

    public string CountdownText => countdown.Text;

    public Button CloseButton => closeButton.GetComponent<Button>()!;

    public Button SkipButton { get; private set; } = null!;

    /// <summary>
    /// Shows a video of <paramref name="seconds"/> for the placement; <paramref name="onClosed"/> hears
    /// once whether the reward is due.
    /// </summary>
    public static AdVideoOverlay Show(string placement, float seconds, Action<bool> onClosed)
    {
        var root = new SceneObject(ObjectName, ui: true);
        root.SetActive(false);
        UiLook.AddCanvas(root, SortOrder);
        var overlay = root.AddComponent<AdVideoOverlay>();
        overlay.Placement = placement;
        overlay.Title = VideoTitle.For(placement);
        overlay.Duration = MathF.Max(0f, seconds);
        overlay.closed = onClosed;
        overlay.Build();
        SceneObject.DontDestroyOnLoad(root);
        root.SetActive(true);
        // The buttons need an event system; a host that shows a video before any UI exists makes one.
        if (EngineHost.Current is { InputHandler: null } engine) engine.InputHandler = new EventSystem();
        return overlay;
    }

    void Build()
    {
        var t = Transform;
        // The backdrop catches every click, so the game below cannot be played during the video.
        var backdrop = Widget("Backdrop", t, Vector2.Zero, Vector2.Zero).AddComponent<Image>();
        backdrop.Rect.Stretch();
        // The whole window, not only the canvas's reference area.
        backdrop.SceneObject.AddComponent<ScreenFill>();
        backdrop.Color = Backdrop;

        Text("Title", t, new Vector2(0, 640), 44, Muted).Text = Say(TitleTextId);
        Text("Placement", t, new Vector2(0, 260), 80, Color.White).Text = Title;
        countdown = Text("Countdown", t, new Vector2(0, 40), 48, Color.White);

        var bar = Widget("ProgressBar", t, new Vector2(0, -100), new Vector2(760, 40)).AddComponent<Image>();
        bar.Color = BarBack;
        bar.CornerRadius = 20;
        progress = Widget("Fill", bar.Transform, Vector2.Zero, new Vector2(760, 40)).AddComponent<Image>();
        progress.Color = BarFill;
        progress.CornerRadius = 20;
        progress.FillMethod = FillMethod.Horizontal;
        progress.FillOrigin = FillOrigin.Left;
        progress.FillAmount = 0f;

        // In the window's corner, where a player looks for it, a wide window's too.
        var screen = Widget("Screen", t, Vector2.Zero, Vector2.Zero);
        screen.RectTransform!.Stretch();
        screen.AddComponent<ScreenFill>();
        SkipButton = MakeButton("Skip", screen.Transform, new Vector2(-120, -120), new Vector2(180, 84), new Color(1, 1, 1, 0.2f), Say(SkipTextId), 36);
        var skipRect = SkipButton.SceneObject.RectTransform!;
        skipRect.AnchorMin = skipRect.AnchorMax = Vector2.One;
        SkipButton.OnClick.AddListener(Close);
        var close = MakeButton("Close", t, new Vector2(0, -420), new Vector2(480, 140), CloseGreen, Say(ClaimTextId), 48);
        close.OnClick.AddListener(Close);
        closeButton = close.SceneObject;
        closeButton.SetActive(false);
        escape = SceneObject.AddComponent<EscapeClose>();
        escape.CloseButton = SkipButton;
        Refresh();
    }

    protected override void Update()
    {
        if (IsClosed || Finished) return;
        Elapsed = MathF.Min(Duration, Elapsed + Time.UnscaledDeltaTime);
        Refresh();
    }

    void Refresh()
    {
        progress.FillAmount = Duration <= 0f ? 1f : Elapsed / Duration;
        var left = (int)MathF.Ceiling(Duration - Elapsed);
        // The text changes once a second; the frames between allocate nothing.
        if (left == shownSeconds) return;
        shownSeconds = left;
        countdown.Text = left > 0 ? string.Format(CultureInfo.InvariantCulture, Say(CountdownTextId), left) : Say(ReadyTextId);
        if (left <= 0)
        {
            closeButton.SetActive(true);
            SkipButton.SceneObject.SetActive(false);
            escape.CloseButton = CloseButton;
        }
    }

    /// <summary>Ends the video: with its reward when it has played to the end, else without.</summary>
    public void Close()
    {
        if (IsClosed) return;
        IsClosed = true;
        SceneObject.Destroy(SceneObject);
        var done = closed;
        closed = null;
        done?.Invoke(Finished);
    }

    // In the player's language, as the rest of the screen.
    static string Say(string textId) => LanguageUtil.Instance.GetCurLanguageText(textId);

    static SceneObject Widget(string name, Transform parent, Vector2 centre, Vector2 size)
    {
        var o = new SceneObject(name, ui: true);
        var rect = o.RectTransform!;
        rect.SetParent(parent, false);
        rect.SizeDelta = size;
        rect.AnchoredPosition = centre;
        return o;
    }

    static Label Text(string name, Transform parent, Vector2 centre, float size, Color color)
    {
        var label = Widget(name, parent, centre, new Vector2(1000, size * 1.6f)).AddComponent<Label>();
        label.FontSize = size;
        label.Color = color;
        label.Alignment = TextAlign.MiddleCenter;
        label.Wrap = false;
        return label;
    }

    static Button MakeButton(string name, Transform parent, Vector2 centre, Vector2 size, Color color, string caption, float fontSize)
    {
        var o = Widget(name, parent, centre, size);
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = size.Y / 2f;
        var button = o.AddComponent<Button>();
        var label = Text("Label", o.Transform, Vector2.Zero, fontSize, Color.White);
        label.Rect.SizeDelta = size;
        label.Text = caption;
        return button;
    }
}

using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Services;
using Formicary.Engine.Timing;
using Formicary.Engine.UI;
using Formicary.Game.Scenes;

namespace Formicary.Game.UI;

/// <summary>A short message near the bottom of the screen that goes away by itself after a few seconds.</summary>
public sealed class NoteToast : Behaviour
{
    public const string ObjectName = "NoteToast";
    const int SortOrder = 9_000;
    // The middle of the box above the bottom of a landscape canvas.
    const float WideY = 140f;

    float left;

    public Label Label { get; private set; } = null!;

    /// <summary>Shows the text, replacing a message still on screen.</summary>
    public static NoteToast Show(string text, float seconds)
    {
        var services = ServiceRegistry.Current;
        if (services.Get<NoteToast>() is { } shown && shown) SceneObject.Destroy(shown.SceneObject);
        var root = new SceneObject(ObjectName, ui: true);
        root.SetActive(false);
        var canvas = UiLook.AddCanvas(root, SortOrder);
        // On the canvas of the window's shape: in a wide one the cards stand in the middle and on the
        // right, so the message goes low on the left, clear of their buttons.
        var area = ScreenShape.CanvasFor(Screen.Size);
        canvas.ReferenceSize = area;
        var wide = ScreenShape.IsLandscape(Screen.Size);
        var toast = root.AddComponent<NoteToast>();
        toast.left = seconds;

        var box = new SceneObject("Box", ui: true);
        box.RectTransform!.SetParent(root.Transform, false);
        box.RectTransform.SizeDelta = new Vector2(wide ? MathF.Min(900f, area.X / 2f - 48f) : 900f, 120f);
        box.RectTransform.AnchoredPosition = wide ? new Vector2(-area.X / 4f, WideY - area.Y / 2f) : new Vector2(0, -640);
        var back = box.AddComponent<Image>();
        back.Color = new Color(0f, 0f, 0f, 0.75f);
        back.CornerRadius = 30;
        // A message must not swallow the click the player makes next.
        back.RaycastTarget = false;

        var labelObject = new SceneObject("Text", ui: true);
        labelObject.RectTransform!.SetParent(box.Transform, false);
        labelObject.RectTransform.Stretch();
        toast.Label = labelObject.AddComponent<Label>();
        toast.Label.FontSize = 40;
        toast.Label.Alignment = TextAlign.MiddleCenter;
        // The narrow box of the narrowest wide window takes a long message on two lines.
        toast.Label.Wrap = true;
        toast.Label.Text = text;

        SceneObject.DontDestroyOnLoad(root);
        root.SetActive(true);
        services.Set(toast);
        return toast;
    }

    /// <summary>Takes down a message still on screen, one that is no longer true.</summary>
    public static void Hide()
    {
        if (ServiceRegistry.Current.Get<NoteToast>() is { } shown && shown) SceneObject.Destroy(shown.SceneObject);
    }

    protected override void Update()
    {
        left -= Time.UnscaledDeltaTime;
        if (left <= 0f) SceneObject.Destroy(SceneObject);
    }
}

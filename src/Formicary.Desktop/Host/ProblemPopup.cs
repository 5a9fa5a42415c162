/*
 * Builds a modal message box in code and keeps it as a single shared instance per service
 * registry. Show first looks in ServiceRegistry.Current: a live popup gets the new text appended
 * and is returned, otherwise a whole object tree is built, activated and registered. The OK button
 * destroys the root, and a later Show then builds a new popup.
 */
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.UI;
using Formicary.Game.Scenes;

namespace Formicary.Desktop.Host;

/// <summary>A popup over the game that says what went wrong and stays until the player closes it.</summary>
public sealed class ProblemPopup : Behaviour
{
    public const string ObjectName = "ProblemPopup";
    /// <summary>
    /// Lower than AdVideoOverlay's 10 000, so a playing video stays above the popup.
    /// </summary>
    const int SortOrder = 9_500;

    /// <summary>
    /// Null until Show assigns it, as is CloseButton; create the popup through Show only.
    /// </summary>
    public Label Label { get; private set; } = null!;

    public Button CloseButton { get; private set; } = null!;

    /// <summary>Shows the text; a second problem adds its text to the popup already shown.</summary>
    public static ProblemPopup Show(string text)
    {
        var services = ServiceRegistry.Current;
        // The pattern rules out null; the second test asks the object's own bool conversion,
        // because closing does not remove the registry entry.
        if (services.Get<ProblemPopup>() is { } shown && shown)
        {
            // "A" followed by "B" reads as A, an empty line, then B.
            shown.Label.Text += "\n\n" + text;
            return shown;
        }
        var root = new SceneObject(ObjectName, ui: true);
        // Inactive while it is built, so it is switched on only once Label and CloseButton are
        // set.
        root.SetActive(false);
        UiLook.AddCanvas(root, SortOrder);
        var popup = root.AddComponent<ProblemPopup>();

        var shade = new SceneObject("Shade", ui: true);
        shade.RectTransform!.SetParent(root.Transform, false);
        shade.RectTransform.Stretch();
        shade.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.5f);

        var box = new SceneObject("Box", ui: true);
        box.RectTransform!.SetParent(root.Transform, false);
        box.RectTransform.SizeDelta = new Vector2(940, 760);
        var back = box.AddComponent<Image>();
        back.Color = new Color(0.98f, 0.95f, 0.9f, 1f);
        back.CornerRadius = 40;

        var labelObject = new SceneObject("Text", ui: true);
        labelObject.RectTransform!.SetParent(box.Transform, false);
        labelObject.RectTransform.SizeDelta = new Vector2(860, 520);
        // Measured from the box's centre, the text spans -180 to 340 and the button -335 to -225,
        // leaving 45 units between them.
        labelObject.RectTransform.AnchoredPosition = new Vector2(0, 80);
        popup.Label = labelObject.AddComponent<Label>();
        popup.Label.FontSize = 36;
        popup.Label.Color = new Color(0.25f, 0.15f, 0.1f, 1f);
        popup.Label.Alignment = TextAlign.MiddleCenter;
        popup.Label.Wrap = true;
        popup.Label.Text = text;

        var buttonObject = new SceneObject("Close", ui: true);
        buttonObject.RectTransform!.SetParent(box.Transform, false);
        buttonObject.RectTransform.SizeDelta = new Vector2(320, 110);
        buttonObject.RectTransform.AnchoredPosition = new Vector2(0, -280);
        var face = buttonObject.AddComponent<Image>();
        face.Color = new Color(0.85f, 0.45f, 0.2f, 1f);
        face.CornerRadius = 30;
        popup.CloseButton = buttonObject.AddComponent<Button>();
        var okObject = new SceneObject("Label", ui: true);
        okObject.RectTransform!.SetParent(buttonObject.Transform, false);
        okObject.RectTransform.Stretch();
        var ok = okObject.AddComponent<Label>();
        ok.FontSize = 44;
        ok.Alignment = TextAlign.MiddleCenter;
        ok.Text = "OK";
        // Shade, box and text are all children of the root, so they go with it.
        popup.CloseButton.OnClick.AddListener(() => SceneObject.Destroy(root));

        // Keeps the message up across a scene change.
        SceneObject.DontDestroyOnLoad(root);
        root.SetActive(true);
        services.Set(popup);
        return popup;
    }
}

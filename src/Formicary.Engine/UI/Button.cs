using Formicary.Engine.Core;

namespace Formicary.Engine.UI;

/// <summary>
/// Calls its click listeners when pressed and released on it. A button that is not interactable
/// still catches the pointer (nothing below it reacts) but does nothing, and looks dimmed.
/// </summary>
public sealed class Button : Behaviour, IPointerHandler
{
    [SceneField] Graphic? targetGraphic;
    [SceneField] bool interactable = true;
    [SceneField] Color pressedTint = new(0.78f, 0.78f, 0.78f);
    [SceneField] Color disabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);
    bool pressed;

    public UiEvent OnClick { get; } = new();

    /// <summary>The widget that shows the pressed and disabled looks; the object's own one when not set.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            if (targetGraphic != null) targetGraphic.StateTint = Color.White;
            targetGraphic = value;
            RefreshLook();
        }
    }

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (!value) pressed = false;
            RefreshLook();
        }
    }

    public Color PressedTint
    {
        get => pressedTint;
        set => pressedTint = value;
    }

    public Color DisabledTint
    {
        get => disabledTint;
        set => disabledTint = value;
    }

    public bool IsPressed => pressed;

    protected override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
        RefreshLook();
    }

    protected override void OnDisable()
    {
        pressed = false;
        RefreshLook();
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (!interactable) return;
        pressed = true;
        RefreshLook();
    }

    public void OnPointerUp(PointerEvent e)
    {
        pressed = false;
        RefreshLook();
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (!interactable || !IsActiveAndEnabled) return;
        OnClick.Invoke();
    }

    void RefreshLook()
    {
        // The object's picture may be added after the button.
        targetGraphic ??= GetComponent<Graphic>();
        if (targetGraphic == null) return;
        targetGraphic.StateTint = !interactable ? disabledTint : pressed ? pressedTint : Color.White;
    }
}

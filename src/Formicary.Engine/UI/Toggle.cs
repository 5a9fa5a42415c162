/*
 * Keeps one on/off state and mirrors it in the check mark's Enabled flag; clicks and IsOn
 * assignments share one path, which notifies listeners only when the value changes.
 */
using Formicary.Engine.Core;

namespace Formicary.Engine.UI;

/// <summary>An on/off switch: a click flips it, and its check mark shows while it is on.</summary>
public sealed class Toggle : Behaviour, IPointerHandler
{
    [SceneField] bool isOn;
    [SceneField] bool interactable = true;
    [SceneField] Graphic? checkmark;

    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => isOn;
        set
        {
            // Assigning the current value ends here, so a listener that writes the same value back
            // does not set off another round.
            if (value == isOn) return;
            // State and check mark change before the event, so listeners reading IsOn see the new
            // value.
            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value);
        }
    }

    public bool Interactable
    {
        get => interactable;
        // Blocks clicks only; code can still change IsOn.
        set => interactable = value;
    }

    /// <summary>The widget shown while on.</summary>
    public Graphic? Checkmark
    {
        get => checkmark;
        set
        {
            checkmark = value;
            RefreshCheckmark();
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        RefreshCheckmark();
    }

    protected override void Awake() => RefreshCheckmark();

    public void OnPointerDown(PointerEvent e) { }

    public void OnPointerUp(PointerEvent e) { }

    public void OnPointerClick(PointerEvent e)
    {
        if (!interactable || !IsActiveAndEnabled) return;
        IsOn = !isOn;
    }

    void RefreshCheckmark()
    {
        if (checkmark != null) checkmark.Enabled = isOn;
    }
}

using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.UI;

namespace Formicary.Game.UI;

/// <summary>
/// A volume from 0 to 1 on a bar: pressing or dragging anywhere on it sets the value under the pointer.
/// It reports each value while the pointer moves, and the last one again when the pointer lets go.
/// </summary>
public sealed class VolumeSlider : Behaviour, IPointerHandler, IDragHandler
{
    /// <summary>The bar's fill, horizontal from the left; set in the scene.</summary>
    public Image? Fill;

    /// <summary>The knob, moved along the bar; set in the scene.</summary>
    public RectTransform? Knob;

    float value = 1f;
    bool interactable = true;

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>The value once the pointer has let go: the one to keep.</summary>
    public UiEvent<float> OnEndEdit { get; } = new();

    public float Value => value;

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (Fill != null) Fill.Alpha = value ? 1f : 0.4f;
        }
    }

    /// <summary>Shows a value without reporting it.</summary>
    public void SetValueWithoutNotify(float v)
    {
        value = Math.Clamp(v, 0f, 1f);
        if (Fill != null) Fill.FillAmount = value;
        if (Knob == null) return;
        Knob.AnchorMin = Knob.AnchorMax = new Vector2(value, 0.5f);
        Knob.AnchoredPosition = Vector2.Zero;
    }

    public void OnPointerDown(PointerEvent e) => Follow(e);

    public void OnPointerUp(PointerEvent e)
    {
        if (interactable) OnEndEdit.Invoke(value);
    }

    public void OnPointerClick(PointerEvent e) { }

    public void OnBeginDrag(PointerEvent e) => Follow(e);

    public void OnDrag(PointerEvent e) => Follow(e);

    public void OnEndDrag(PointerEvent e)
    {
        if (interactable) OnEndEdit.Invoke(value);
    }

    void Follow(PointerEvent e)
    {
        // The bar's own canvas: a drag may leave the bar, where the pointer is over nothing.
        if (!interactable || SceneObject.RectTransform is not { } bar || Canvas.RootOf(bar) is not { } canvas) return;
        var (min, max) = UiTree.ScreenBounds(canvas, bar);
        var width = max.X - min.X;
        if (width <= 0f) return;
        var v = Math.Clamp((e.Position.X - min.X) / width, 0f, 1f);
        if (v == value) return;
        SetValueWithoutNotify(v);
        OnValueChanged.Invoke(value);
    }
}

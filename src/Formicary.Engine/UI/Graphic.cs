using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Tweening;

namespace Formicary.Engine.UI;

/// <summary>
/// A drawn widget: a colour (its alpha fades), an optional material and whether it catches the
/// pointer. It draws in its object's rectangle, in hierarchy order under its canvas.
/// </summary>
public abstract class Graphic : Behaviour, IFadable
{
    [SceneField] Color color = Color.White;
    [SceneField] bool raycastTarget = true;
    [SceneField] UiMaterial? material;

    // The look a button gives its target (pressed, disabled); runtime state, not part of templates.
    Color stateTint = Color.White;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public float Alpha
    {
        get => color.A;
        set => color.A = value;
    }

    /// <summary>Whether the pointer stops at this widget; an invisible full-screen one blocks all below it.</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    /// <summary>None for the normal look; a grey material for the grey look.</summary>
    public UiMaterial? Material
    {
        get => material;
        set => material = value;
    }

    public bool IsGrey => material?.Grey == true;

    public RectTransform Rect => SceneObject.RectTransform ?? throw new InvalidOperationException($"{GetType().Name} on {Name} needs a UI object.");

    /// <summary>The colour as drawn: the widget's colour, the button state's tint, then the grey look.</summary>
    public Color DrawColor
    {
        get
        {
            var c = color * stateTint;
            if (!IsGrey) return c;
            var y = UiMaterial.Luminance(c);
            return new Color(y, y, y, c.A);
        }
    }

    internal Color StateTint
    {
        get => stateTint;
        set => stateTint = value;
    }

    /// <summary>Whether a point in the rectangle's local space hits this widget.</summary>
    public virtual bool HitTest(Vector2 local)
    {
        var (min, size) = Rect.LocalRect;
        return local.X >= min.X && local.Y >= min.Y && local.X <= min.X + size.X && local.Y <= min.Y + size.Y;
    }
}

using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Resources;
using Formicary.Engine.UI;
using Formicary.Game.I18n;
using Formicary.Game.UI;

namespace Formicary.Game.Scenes;

/// <summary>
/// A small fluent helper for declaring the interface: each call places or decorates one UI object and
/// returns the node, so a layout reads as a list of widgets with their place, size and look.
/// Positions are canvas units from the anchor; +Y is up.
/// </summary>
public sealed class UiNode
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    UiNode(RectTransform rect) => Rect = rect;

    public RectTransform Rect { get; }

    public SceneObject Object => Rect.SceneObject;

    /// <summary>A new UI object under <paramref name="parent"/>, centred, 100 x 100.</summary>
    public static UiNode Under(Transform parent, string name)
    {
        var rect = new SceneObject(name, ui: true).RectTransform!;
        rect.SetParent(parent, false);
        return new UiNode(rect);
    }

    public UiNode Child(string name) => Under(Rect, name);

    /// <summary>Anchors and pivots the object at one point of its parent (a corner, an edge, the centre).</summary>
    public UiNode Anchor(Vector2 point)
    {
        Rect.AnchorMin = point;
        Rect.AnchorMax = point;
        Rect.Pivot = point;
        return this;
    }

    public UiNode At(float x, float y)
    {
        Rect.AnchoredPosition = new Vector2(x, y);
        return this;
    }

    public UiNode Size(float width, float height)
    {
        Rect.SizeDelta = new Vector2(width, height);
        return this;
    }

    /// <summary>Covers the parent, less <paramref name="inset"/> on every side.</summary>
    public UiNode Fill(float inset = 0f)
    {
        Rect.Stretch();
        Rect.SizeDelta = new Vector2(-2f * inset, -2f * inset);
        return this;
    }

    /// <summary>Covers the whole window, the bands beside the 1080 x 1920 area included (or only one axis of it).</summary>
    public UiNode CoverScreen(bool horizontal = true, bool vertical = true)
    {
        var fill = Object.AddComponent<ScreenFill>();
        fill.Horizontal = horizontal;
        fill.Vertical = vertical;
        return this;
    }

    /// <summary>Moves the pivot, the point it scales and turns about, to its centre; the rectangle stays where it is.</summary>
    public UiNode CentrePivot() => PivotAt(Centre);

    /// <summary>The pivot on an edge or corner (a rectangle that changes size keeps that edge); the rectangle stays where it is.</summary>
    public UiNode PivotAt(Vector2 point)
    {
        // The anchors' own span moves with the pivot; only the part beyond it needs making up.
        var offset = (point - Rect.Pivot) * Rect.SizeDelta;
        Rect.Pivot = point;
        Rect.AnchoredPosition += offset;
        return this;
    }

    public UiNode Scale(float s)
    {
        Rect.LocalScale = new Vector3(s);
        return this;
    }

    public UiNode Rotate(float degrees)
    {
        Rect.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        return this;
    }

    public UiNode Shape(Color color, float radius, out Image image, Sprite? sprite = null, bool catchesPointer = false)
    {
        image = Object.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.Sprite = sprite;
        image.RaycastTarget = catchesPointer;
        return this;
    }

    public UiNode Shape(Color color, float radius = 0f, Sprite? sprite = null, bool catchesPointer = false) =>
        Shape(color, radius, out _, sprite, catchesPointer);

    public UiNode Picture(Sprite? sprite, out Image image, float radius = 0f) =>
        Shape(Color.White, radius, out image, sprite);

    public UiNode Picture(Sprite? sprite, float radius = 0f) => Picture(sprite, out _, radius);

    /// <summary>A horizontal, vertical or radial fill that shows part of the shape.</summary>
    public UiNode Filled(Image image, FillMethod method, FillOrigin origin, float amount)
    {
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        return this;
    }

    public UiNode Text(string text, float size, Color color, TextAlign align, out Label label)
    {
        label = Object.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = align;
        label.Wrap = false;
        return this;
    }

    public UiNode Text(string text, float size, Color color, TextAlign align = TextAlign.MiddleCenter) =>
        Text(text, size, color, align, out _);

    /// <summary>A label with the text of <paramref name="textId"/> in the current language, which follows a change of language.</summary>
    public UiNode FixedText(string textId, float size, Color color, TextAlign align, out Label label)
    {
        Text(LanguageUtil.Instance.GetCurLanguageText(textId), size, color, align, out label);
        var follow = Object.AddComponent<LanguageTextForFixed>();
        follow.TextId = textId;
        follow.Text = label;
        return this;
    }

    public UiNode FixedText(string textId, float size, Color color, TextAlign align = TextAlign.MiddleCenter) =>
        FixedText(textId, size, color, align, out _);

    /// <summary>
    /// Makes the object clickable; its own picture (if any) shows the pressed look, and unless
    /// <paramref name="bounce"/> is false it shrinks while pressed and bounces on release (<see cref="Bounce"/>).
    /// </summary>
    public UiNode Clickable(out Button button, bool bounce = true)
    {
        if (Object.GetComponent<Graphic>() == null)
        {
            var hit = Object.AddComponent<Image>();
            hit.Color = Color.Clear;
        }
        foreach (var g in Object.GetComponents<Graphic>()) g.RaycastTarget = true;
        button = Object.AddComponent<Button>();
        return bounce ? Bounce() : this;
    }

    /// <summary>
    /// Shrinks the object while it is pressed and bounces it on release, about its pivot: give it a
    /// centred one (<see cref="CentrePivot"/>) to bounce in place. <see cref="Clickable"/> does this itself.
    /// </summary>
    public UiNode Bounce()
    {
        if (Object.GetComponent<ButtonClickAnim>() == null) Object.AddComponent<ButtonClickAnim>();
        return this;
    }

    /// <summary>Pulses the object in step with every other tip (<see cref="UI_AnimTip"/>); give it a centred pivot.</summary>
    public UiNode Tip()
    {
        Object.AddComponent<UI_AnimTip>();
        return this;
    }

    public T Add<T>() where T : Component, new() => Object.AddComponent<T>();

    public UiNode With<T>(out T component) where T : Component, new()
    {
        component = Object.AddComponent<T>();
        return this;
    }

    public UiNode Hidden()
    {
        Object.SetActive(false);
        return this;
    }
}

using System.Numerics;
using Formicary.Engine.Core;

namespace Formicary.Engine.UI;

/// <summary>
/// Stretches a UI object over the whole screen, the bands beside or above the canvas's reference area
/// included, for backdrops and dimmers that must cover the game at any window shape. It follows the
/// window as it is resized. Its parent should be neither rotated nor scaled.
/// </summary>
public sealed class ScreenFill : Behaviour
{
    /// <summary>Whether it spans the screen's width; if not, it keeps its parent's.</summary>
    public bool Horizontal = true;

    /// <summary>Whether it spans the screen's height; if not, it keeps its parent's.</summary>
    public bool Vertical = true;

    protected override void OnEnable() => Apply();

    // After every update and before drawing, so the frame drawn and the next frame's input agree.
    protected override void LateUpdate() => Apply();

    void Apply()
    {
        if (SceneObject.RectTransform is not { Parent: RectTransform parent } rect) return;
        var canvas = Canvas.RootOf(Transform);
        if (canvas == null || !Matrix3x2.Invert(canvas.LocalToScreen(parent), out var toParent)) return;

        // The screen's corners in the parent's plane; screen y grows downwards.
        var a = Vector2.Transform(Vector2.Zero, toParent);
        var b = Vector2.Transform(canvas.ScreenSize, toParent);
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        var (parentMin, parentSize) = parent.LocalRect;

        var sizeDelta = max - min - parentSize;
        var position = (min + max) / 2f - (parentMin + parentSize / 2f);
        if (!Horizontal) sizeDelta.X = position.X = 0f;
        if (!Vertical) sizeDelta.Y = position.Y = 0f;
        if (rect.AnchorMin != Vector2.Zero || rect.AnchorMax != Vector2.One || rect.Pivot != new Vector2(0.5f))
        {
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.Pivot = new Vector2(0.5f);
        }
        // Moved only when the window or the parent changed, so a still screen relays nothing out.
        if (Vector2.DistanceSquared(rect.SizeDelta, sizeDelta) > 1e-4f) rect.SizeDelta = sizeDelta;
        if (Vector2.DistanceSquared(rect.AnchoredPosition, position) > 1e-4f) rect.AnchoredPosition = position;
    }
}

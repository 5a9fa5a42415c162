using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Services;
using Formicary.Engine.UI;

namespace Formicary.Game.UI;

/// <summary>
/// Shortens a rectangle by the bottom inset of the screen's safe area, so what it holds stays clear of
/// a home bar. Give the rectangle a top pivot to keep its top edge. On the desktop the inset is none
/// unless a setting gives one; the fit follows the window as it is resized.
/// </summary>
public sealed class ScreenFit : Behaviour
{
    /// <summary>The rectangle to fit; the component's own when not set.</summary>
    public RectTransform? TargetRect;

    float appliedInset = float.NaN;
    float appliedScale = float.NaN;

    protected override void Awake() => Fit();

    protected override void LateUpdate() => Fit();

    void Fit()
    {
        var target = TargetRect ?? SceneObject.RectTransform;
        if (target == null) return;
        var inset = Screen.SafeArea.Min.Y;
        // The inset is in pixels and the rectangle in canvas units.
        var scale = Canvas.RootOf(target)?.Scale ?? 1f;
        if (inset == appliedInset && scale == appliedScale) return;
        appliedInset = inset;
        appliedScale = scale;
        target.SizeDelta = new Vector2(0f, -inset / scale);
    }
}

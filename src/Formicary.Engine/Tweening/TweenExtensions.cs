/*
 * Starts tweens on transforms and fadable widgets without a closure. Each method reads the
 * target's current value, packs it and the end value into a Vector4, and hands both to Tween.Start
 * with the kind that names the property. TweenState.Apply later casts the target and unpacks the
 * vectors by that kind, so kind, target type and packing here must match its switch. The property
 * is not written until the tween ticks.
 */
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.UI;

namespace Formicary.Engine.Tweening;

/// <summary>The tweens the game uses, started from their targets. Start values are taken at once.</summary>
public static class TweenExtensions
{
    public static Tween MoveTo(this Transform t, Vector3 to, float duration) =>
        Tween.Start(TweenKind.Position, t, duration, new Vector4(t.Position, 0), new Vector4(to, 0));

    public static Tween LocalMoveTo(this Transform t, Vector3 to, float duration) =>
        Tween.Start(TweenKind.LocalPosition, t, duration, new Vector4(t.LocalPosition, 0), new Vector4(to, 0));

    public static Tween ScaleTo(this Transform t, Vector3 to, float duration) =>
        Tween.Start(TweenKind.LocalScale, t, duration, new Vector4(t.LocalScale, 0), new Vector4(to, 0));

    /// <summary>
    /// The one number becomes all three axes of the end scale, so an uneven scale ends up even.
    /// </summary>
    public static Tween ScaleTo(this Transform t, float to, float duration) => t.ScaleTo(new Vector3(to), duration);

    public static Tween ScaleXTo(this Transform t, float to, float duration) =>
        Tween.Start(TweenKind.ScaleX, t, duration, new Vector4(t.LocalScale.X, 0, 0, 0), new Vector4(to, 0, 0, 0));

    /// <summary>
    /// A single number travels in X of both vectors whatever the axis; the kind alone tells Apply
    /// to write Y.
    /// </summary>
    public static Tween ScaleYTo(this Transform t, float to, float duration) =>
        Tween.Start(TweenKind.ScaleY, t, duration, new Vector4(t.LocalScale.Y, 0, 0, 0), new Vector4(to, 0, 0, 0));

    public static Tween ScaleZTo(this Transform t, float to, float duration) =>
        Tween.Start(TweenKind.ScaleZ, t, duration, new Vector4(t.LocalScale.Z, 0, 0, 0), new Vector4(to, 0, 0, 0));

    /// <summary>
    /// All four components are filled here, since Apply rebuilds both quaternions from X, Y, Z and
    /// W.
    /// </summary>
    public static Tween LocalRotateTo(this Transform t, Quaternion to, float duration)
    {
        var from = t.LocalRotation;
        return Tween.Start(TweenKind.LocalRotation, t, duration, new Vector4(from.X, from.Y, from.Z, from.W), new Vector4(to.X, to.Y, to.Z, to.W));
    }

    /// <summary>
    /// The angles become one end rotation before the tween starts, and a rotation keeps no count of
    /// turns, so a full turn cannot be animated this way.
    /// </summary>
    public static Tween LocalRotateTo(this Transform t, Vector3 eulerDegrees, float duration) =>
        t.LocalRotateTo(MathUtil.Euler(eulerDegrees), duration);

    public static Tween AnchorPosXTo(this RectTransform t, float to, float duration) =>
        Tween.Start(TweenKind.AnchoredX, t, duration, new Vector4(t.AnchoredPosition.X, 0, 0, 0), new Vector4(to, 0, 0, 0));

    public static Tween AnchorPosTo(this RectTransform t, Vector2 to, float duration) =>
        Tween.Start(TweenKind.AnchoredPosition, t, duration, new Vector4(t.AnchoredPosition, 0, 0), new Vector4(to, 0, 0));

    public static Tween FadeTo(this IFadable target, float to, float duration) =>
        Tween.Start(TweenKind.Alpha, target, duration, new Vector4(target.Alpha, 0, 0, 0), new Vector4(to, 0, 0, 0));
}

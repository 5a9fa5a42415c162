/*
 * Builds tweens from callbacks: each method copies the start value into a local and gives Tween a
 * lambda that captures it with the target and the end value. The lambda maps a fraction e onto the
 * property, 0 giving the start and 1 the end. Since the start is fixed at the call, later changes
 * to the property do not shift the path. Each such call makes a new closure, which keeps the
 * target reachable while it is held.
 */
using System.Numerics;

namespace Formicary.Engine;

/// <summary>The tweens the game uses, started from their targets. Start values are taken at once.</summary>
public static class TweenExtensions
{
    public static Tween MoveTo(this Transform t, Vector3 to, float duration)
    {
        var from = t.Position;
        // Vector3.Lerp does not clamp e, so from 0 to 10 an e of 1.2 gives 12.
        return new Tween(t, duration, e => t.Position = Vector3.Lerp(from, to, e));
    }

    public static Tween LocalMoveTo(this Transform t, Vector3 to, float duration)
    {
        var from = t.LocalPosition;
        return new Tween(t, duration, e => t.LocalPosition = Vector3.Lerp(from, to, e));
    }

    public static Tween ScaleTo(this Transform t, Vector3 to, float duration)
    {
        var from = t.LocalScale;
        return new Tween(t, duration, e => t.LocalScale = Vector3.Lerp(from, to, e));
    }

    public static Tween ScaleTo(this Transform t, float to, float duration) => t.ScaleTo(new Vector3(to), duration);

    /// <summary>
    /// Only X is captured as the start; Y and Z are read at each step, so other code may change
    /// them meanwhile.
    /// </summary>
    public static Tween ScaleXTo(this Transform t, float to, float duration)
    {
        var from = t.LocalScale.X;
        // Vector3 is a struct, so s is a copy: it has to be assigned back for the change to reach
        // the transform. From 1 to 3, e = 0.25 writes 1.5.
        return new Tween(t, duration, e => { var s = t.LocalScale; s.X = from + (to - from) * e; t.LocalScale = s; });
    }

    public static Tween ScaleYTo(this Transform t, float to, float duration)
    {
        var from = t.LocalScale.Y;
        return new Tween(t, duration, e => { var s = t.LocalScale; s.Y = from + (to - from) * e; t.LocalScale = s; });
    }

    public static Tween ScaleZTo(this Transform t, float to, float duration)
    {
        var from = t.LocalScale.Z;
        return new Tween(t, duration, e => { var s = t.LocalScale; s.Z = from + (to - from) * e; t.LocalScale = s; });
    }

    public static Tween LocalRotateTo(this Transform t, Quaternion to, float duration)
    {
        var from = t.LocalRotation;
        // Slerp turns at an even rate along the shorter way between the two rotations, so an end
        // more than half a turn away is reached from the other side.
        return new Tween(t, duration, e => t.LocalRotation = Quaternion.Slerp(from, to, e));
    }

    public static Tween LocalRotateTo(this Transform t, Vector3 eulerDegrees, float duration) =>
        t.LocalRotateTo(MathUtil.Euler(eulerDegrees), duration);

    public static Tween AnchorPosXTo(this RectTransform t, float to, float duration)
    {
        var from = t.AnchoredPosition.X;
        // Y is read inside the lambda, not captured, so a vertical move made during the tween is
        // kept.
        return new Tween(t, duration, e => t.AnchoredPosition = new Vector2(from + (to - from) * e, t.AnchoredPosition.Y));
    }

    public static Tween AnchorPosTo(this RectTransform t, Vector2 to, float duration)
    {
        var from = t.AnchoredPosition;
        // Both axes are written from captured values, so this overrides any other change to the
        // position at each step.
        return new Tween(t, duration, e => t.AnchoredPosition = Vector2.Lerp(from, to, e));
    }

    public static Tween FadeTo(this IFadable target, float to, float duration)
    {
        var from = target.Alpha;
        // Works through the interface alone; fading from 1 to 0, e = 0.25 sets an alpha of 0.75.
        return new Tween(target, duration, e => target.Alpha = from + (to - from) * e);
    }
}

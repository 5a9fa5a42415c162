using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Tweening;
using Formicary.Engine.UI;

namespace Formicary.Game.UI;

/// <summary>
/// Shrinks a button while it is pressed and bounces it when it is let go: to <see cref="Min"/> of its
/// scale, then <see cref="Max"/>, then back. A press during the bounce's first half does not shrink it.
/// Runs on game time.
/// </summary>
public sealed class ButtonClickAnim : Behaviour, IPointerHandler
{
    public float Min = 0.85f;
    public float Max = 1.2f;
    public float AnimTime1 = 0.2f;
    public float AnimTime2 = 0.2f;
    public float AnimTime3 = 0.1f;

    /// <summary>The transform that moves; the component's own when not set.</summary>
    public Transform? TargetTransform;

    [NotCopied] public Vector3 baseScale;
    [NotCopied] public bool isDown;

    Tween? running;
    Action? onGrown;
    Action? onBack;

    /// <summary>Called when a bounce is over.</summary>
    public event Action? OnAnimEnd;

    protected override void Awake()
    {
        TargetTransform ??= Transform;
        baseScale = TargetTransform.LocalScale;
        onGrown = Grown;
        onBack = Back;
    }

    protected override void OnEnable()
    {
        Stop();
        TargetTransform!.LocalScale = baseScale;
        isDown = false;
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (!isDown) ScaleTo(baseScale * Min, AnimTime1);
        isDown = true;
    }

    public void OnPointerUp(PointerEvent e) => ScaleTo(baseScale * Max, AnimTime2).OnComplete(onGrown!);

    public void OnPointerClick(PointerEvent e)
    {
    }

    void Grown()
    {
        running = TargetTransform!.ScaleTo(baseScale, AnimTime3).OnComplete(onBack!);
        isDown = false;
    }

    void Back()
    {
        running = null;
        OnAnimEnd?.Invoke();
    }

    // One tween at a time: a new step takes over from where the last one had got to.
    Tween ScaleTo(Vector3 to, float duration)
    {
        Stop();
        var tween = TargetTransform!.ScaleTo(to, duration);
        running = tween;
        return tween;
    }

    void Stop()
    {
        running?.Kill();
        running = null;
    }
}

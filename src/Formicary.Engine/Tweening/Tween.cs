using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Services;
using Formicary.Engine.UI;

namespace Formicary.Engine.Tweening;

/// <summary>
/// An animation of one value over a duration. The default ease is out-quad. A tween whose target has
/// been destroyed ends quietly, without its completion action. A routine can wait for a tween.
/// </summary>
public sealed class Tween : IWait
{
    readonly TweenKind kind;
    readonly Action<float>? setter;
    readonly object? target;
    readonly Vector4 from;
    readonly Vector4 to;
    float elapsed;
    int cyclesDone;
    Action? onComplete;

    internal Tween(TweenKind kind, object? target, float duration, Vector4 from, Vector4 to, Action<float>? setter = null)
    {
        this.kind = kind;
        this.setter = setter;
        this.target = target;
        this.from = from;
        this.to = to;
        Duration = duration < 0f ? 0f : duration;
        EngineContext.Current.Tweens.Add(this);
    }

    public float Duration { get; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Total cycles; -1 runs without end.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    public bool Unscaled { get; private set; }

    /// <summary>True while the tween still runs.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsComplete { get; private set; }

    public object? Target => target;

    bool IWait.KeepWaiting => IsActive;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops == 0 ? 1 : loops;
        LoopType = type;
        return this;
    }

    /// <summary>Runs on unscaled time, so it goes on while the game's time scale is changed.</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        Unscaled = unscaled;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        onComplete += action;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to its end and runs its completion action.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        IsActive = false;
        if (!complete || !TargetAlive()) return;
        var endsBackwards = LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0;
        Apply(endsBackwards ? 0f : Easing.Evaluate(Ease, 1f));
        Finish();
    }

    internal void Tick(float scaledDelta, float unscaledDelta)
    {
        if (!IsActive) return;
        if (!TargetAlive())
        {
            IsActive = false;
            return;
        }
        elapsed += Unscaled ? unscaledDelta : scaledDelta;
        while (true)
        {
            if (Duration <= 0f || elapsed >= Duration)
            {
                cyclesDone++;
                var backwards = LoopType == LoopType.Yoyo && cyclesDone % 2 == 0;
                Apply(backwards ? Easing.Evaluate(Ease, 0f) : Easing.Evaluate(Ease, 1f));
                if (Loops > 0 && cyclesDone >= Loops)
                {
                    IsActive = false;
                    Finish();
                    return;
                }
                if (Duration <= 0f) return;
                elapsed -= Duration;
                continue;
            }
            var t = elapsed / Duration;
            var forward = LoopType == LoopType.Restart || cyclesDone % 2 == 0;
            Apply(Easing.Evaluate(Ease, forward ? t : 1f - t));
            return;
        }
    }

    void Finish()
    {
        IsComplete = true;
        var action = onComplete;
        onComplete = null;
        if (action == null) return;
        try { action(); }
        catch (Exception e) { Log.Exception("Tween completion failed", e); }
    }

    void Apply(float e)
    {
        switch (kind)
        {
            case TweenKind.Value:
                setter!(from.X + (to.X - from.X) * e);
                break;
            case TweenKind.Position:
                ((Transform)target!).Position = Lerp3(e);
                break;
            case TweenKind.LocalPosition:
                ((Transform)target!).LocalPosition = Lerp3(e);
                break;
            case TweenKind.LocalScale:
                ((Transform)target!).LocalScale = Lerp3(e);
                break;
            case TweenKind.ScaleX:
            case TweenKind.ScaleY:
            case TweenKind.ScaleZ:
                {
                    var t = (Transform)target!;
                    var s = t.LocalScale;
                    var v = from.X + (to.X - from.X) * e;
                    if (kind == TweenKind.ScaleX) s.X = v;
                    else if (kind == TweenKind.ScaleY) s.Y = v;
                    else s.Z = v;
                    t.LocalScale = s;
                    break;
                }
            case TweenKind.LocalRotation:
                ((Transform)target!).LocalRotation = Quaternion.Slerp(AsQuaternion(from), AsQuaternion(to), e);
                break;
            case TweenKind.AnchoredX:
                {
                    var r = (RectTransform)target!;
                    r.AnchoredPosition = new Vector2(from.X + (to.X - from.X) * e, r.AnchoredPosition.Y);
                    break;
                }
            case TweenKind.AnchoredPosition:
                ((RectTransform)target!).AnchoredPosition = new Vector2(from.X + (to.X - from.X) * e, from.Y + (to.Y - from.Y) * e);
                break;
            case TweenKind.Alpha:
                ((IFadable)target!).Alpha = from.X + (to.X - from.X) * e;
                break;
        }
    }

    Vector3 Lerp3(float e) => new(from.X + (to.X - from.X) * e, from.Y + (to.Y - from.Y) * e, from.Z + (to.Z - from.Z) * e);

    static Quaternion AsQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    bool TargetAlive() => target switch
    {
        null => true,
        Component c => c,
        SceneObject o => o,
        _ => true,
    };

    /// <summary>A tween of a plain value from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> setter, object? target = null) =>
        new(TweenKind.Value, target, duration, new Vector4(from, 0, 0, 0), new Vector4(to, 0, 0, 0), setter);

    public static Tween Value(Vector3 from, Vector3 to, float duration, Action<Vector3> setter, object? target = null) =>
        new(TweenKind.Value, target, duration, Vector4.Zero, new Vector4(1, 0, 0, 0), e => setter(Vector3.Lerp(from, to, e)));

    /// <summary>Kills every running tween of a target.</summary>
    public static void KillAll(object target, bool complete = false) => EngineContext.Current.Tweens.KillTarget(target, complete);
}

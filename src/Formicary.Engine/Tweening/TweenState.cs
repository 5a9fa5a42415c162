/*
 * Runs one value animation: Begin fills the state, Tick adds frame time, turns it into an eased
 * fraction and passes that to Apply, which writes the value by kind. An end, reached in Tick or
 * through Kill, only clears IsActive; Tweens calls Release later in its sweep and pools the
 * object. Until then handles still match this state, so Tick and Kill test IsActive first. Begin
 * must run before each reuse, because it restores the default settings.
 */
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Services;
using Formicary.Engine.UI;

namespace Formicary.Engine.Tweening;

/// <summary>
/// A running tween's data. Kept in its host's pool and used again once the tween has ended; the
/// generation goes up at each reuse, so a <see cref="Tween"/> handle from an earlier use no longer
/// reaches it.
/// </summary>
internal sealed class TweenState
{
    TweenKind kind;
    Action<float>? setter;
    Action<Vector3>? setter3;
    /// <summary>
    /// Both ends share one packing: a number in X, a Vector2 in X and Y, a Vector3 in X to Z, a
    /// quaternion in all four.
    /// </summary>
    Vector4 from;
    Vector4 to;
    /// <summary>
    /// Time within the current cycle only; Tick takes off one duration for each cycle that ends and
    /// keeps the rest.
    /// </summary>
    float elapsed;
    /// <summary>
    /// Cycles ended so far; whether it is even or odd gives the direction of a yoyo.
    /// </summary>
    int cyclesDone;
    Action? onComplete;

    /// <summary>
    /// Raised in Release and left alone by Begin, so old handles are stale while the state waits in
    /// the pool, before anyone takes it again.
    /// </summary>
    public int Generation { get; private set; }

    public object? Target { get; private set; }

    public float Duration { get; private set; }

    public Ease Ease { get; set; }

    public int Loops { get; private set; }

    public LoopType LoopType { get; private set; }

    public bool Unscaled { get; set; }

    public bool IsActive { get; private set; }

    public void Begin(TweenKind kind, object? target, float duration, Vector4 from, Vector4 to, Action<float>? setter, Action<Vector3>? setter3)
    {
        this.kind = kind;
        this.setter = setter;
        this.setter3 = setter3;
        this.from = from;
        this.to = to;
        Target = target;
        // A negative duration counts as zero, which reaches the end value on the first tick.
        Duration = duration < 0f ? 0f : duration;
        Ease = Ease.OutQuad;
        Loops = 1;
        LoopType = LoopType.Restart;
        Unscaled = false;
        elapsed = 0f;
        cyclesDone = 0;
        onComplete = null;
        IsActive = true;
    }

    /// <summary>Lets go of what the ended tween held and makes every handle to it stale.</summary>
    public void Release()
    {
        Generation++;
        setter = null;
        setter3 = null;
        Target = null;
        onComplete = null;
        IsActive = false;
    }

    public void SetLoops(int loops, LoopType type)
    {
        // Zero becomes one cycle. A negative count stays and runs without end, as the Loops > 0
        // test in Tick then never passes.
        Loops = loops == 0 ? 1 : loops;
        LoopType = type;
    }

    public void AddCompletion(Action action) => onComplete += action;

    public void Kill(bool complete)
    {
        if (!IsActive) return;
        // Cleared before any outside code runs, so a setter or completion that kills this tween
        // again returns at the check above.
        IsActive = false;
        if (!complete || !TargetAlive()) return;
        // A yoyo with an even count comes to rest where it began: 2 loops end at the start value,
        // 3 at the end value. An endless one is sent to the end value.
        var endsBackwards = LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0;
        Apply(endsBackwards ? 0f : Easing.Evaluate(Ease, 1f));
        Finish();
    }

    public void Tick(float scaledDelta, float unscaledDelta)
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
            // One long frame may end several cycles. For an endless yoyo of 0.5 s with 1.2 s
            // elapsed, the first pass applies the end and leaves 0.7, the second applies the start
            // and leaves 0.2, and the third goes forward at t = 0.4.
            if (Duration <= 0f || elapsed >= Duration)
            {
                cyclesDone++;
                // The cycle just ended is already counted, so a yoyo's second, fourth and later
                // even cycles finish at the start value.
                var backwards = LoopType == LoopType.Yoyo && cyclesDone % 2 == 0;
                Apply(backwards ? Easing.Evaluate(Ease, 0f) : Easing.Evaluate(Ease, 1f));
                if (Loops > 0 && cyclesDone >= Loops)
                {
                    IsActive = false;
                    Finish();
                    return;
                }
                // Without time to subtract, the loop would never leave an endless tween; a zero
                // duration therefore runs one cycle per tick.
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
        var action = onComplete;
        // Taken off before the call, so the action cannot run twice; if it throws, the exception
        // is logged and the other tweens go on.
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
            case TweenKind.Value3:
                setter3!(Vector3.Lerp(new Vector3(from.X, from.Y, from.Z), new Vector3(to.X, to.Y, to.Z), e));
                break;
            case TweenKind.Position:
                ((Transform)Target!).Position = Lerp3(e);
                break;
            case TweenKind.LocalPosition:
                ((Transform)Target!).LocalPosition = Lerp3(e);
                break;
            case TweenKind.LocalScale:
                ((Transform)Target!).LocalScale = Lerp3(e);
                break;
            case TweenKind.ScaleX:
            case TweenKind.ScaleY:
            case TweenKind.ScaleZ:
                {
                    // The scale is read afresh and one axis replaced, so tweens on different axes
                    // of one transform can run together.
                    var t = (Transform)Target!;
                    var s = t.LocalScale;
                    var v = from.X + (to.X - from.X) * e;
                    if (kind == TweenKind.ScaleX) s.X = v;
                    else if (kind == TweenKind.ScaleY) s.Y = v;
                    else s.Z = v;
                    t.LocalScale = s;
                    break;
                }
            case TweenKind.LocalRotation:
                ((Transform)Target!).LocalRotation = Quaternion.Slerp(AsQuaternion(from), AsQuaternion(to), e);
                break;
            case TweenKind.AnchoredX:
                {
                    var r = (RectTransform)Target!;
                    r.AnchoredPosition = new Vector2(from.X + (to.X - from.X) * e, r.AnchoredPosition.Y);
                    break;
                }
            case TweenKind.AnchoredPosition:
                ((RectTransform)Target!).AnchoredPosition = new Vector2(from.X + (to.X - from.X) * e, from.Y + (to.Y - from.Y) * e);
                break;
            case TweenKind.Alpha:
                ((IFadable)Target!).Alpha = from.X + (to.X - from.X) * e;
                break;
        }
    }

    /// <summary>
    /// The fraction is not clamped, so a value outside 0 to 1 carries the result past either end.
    /// </summary>
    Vector3 Lerp3(float e) => new(from.X + (to.X - from.X) * e, from.Y + (to.Y - from.Y) * e, from.Z + (to.Z - from.Z) * e);

    static Quaternion AsQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// No target counts as alive, so plain value tweens keep running. Components and scene objects
    /// answer through their own conversion to bool; other targets are taken as alive.
    /// </summary>
    bool TargetAlive() => Target switch
    {
        null => true,
        Component c => c,
        SceneObject o => o,
        _ => true,
    };
}

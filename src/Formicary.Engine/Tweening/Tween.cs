using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;

namespace Formicary.Engine.Tweening;

/// <summary>
/// A handle to an animation of one value over a duration. The default ease is out-quad. A tween whose
/// target has been destroyed ends quietly, without its completion action. A routine can wait for a
/// tween. Tweens are kept in a pool and used again after they end: a handle kept past the end of its
/// tween reads as ended and its calls do nothing, whoever owns the pooled tween by then.
/// </summary>
public readonly struct Tween : IWait
{
    readonly TweenState? state;
    readonly int generation;

    internal Tween(TweenState state)
    {
        this.state = state;
        generation = state.Generation;
    }

    TweenState? Live => state != null && state.Generation == generation ? state : null;

    /// <summary>The duration; 0 once the tween has ended and gone back to the pool.</summary>
    public float Duration => Live?.Duration ?? 0f;

    public Ease Ease => Live?.Ease ?? Ease.OutQuad;

    /// <summary>Total cycles; -1 runs without end.</summary>
    public int Loops => Live?.Loops ?? 1;

    public LoopType LoopType => Live?.LoopType ?? LoopType.Restart;

    public bool Unscaled => Live?.Unscaled ?? false;

    /// <summary>True while the tween still runs.</summary>
    public bool IsActive => Live is { IsActive: true };

    public object? Target => Live?.Target;

    bool IWait.KeepWaiting => IsActive;

    public Tween SetEase(Ease ease)
    {
        if (Live is { IsActive: true } s) s.Ease = ease;
        return this;
    }

    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { IsActive: true } s) s.SetLoops(loops, type);
        return this;
    }

    /// <summary>Runs on unscaled time, so it goes on while the game's time scale is changed.</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        if (Live is { IsActive: true } s) s.Unscaled = unscaled;
        return this;
    }

    /// <summary>Adds an action run when the tween reaches its end; on an ended tween it never runs.</summary>
    public Tween OnComplete(Action action)
    {
        if (Live is { IsActive: true } s) s.AddCompletion(action);
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to its end and runs its completion action.</summary>
    public void Kill(bool complete = false) => Live?.Kill(complete);

    /// <summary>A tween of a plain value from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> setter, object? target = null) =>
        Start(TweenKind.Value, target, duration, new Vector4(from, 0, 0, 0), new Vector4(to, 0, 0, 0), setter);

    public static Tween Value(Vector3 from, Vector3 to, float duration, Action<Vector3> setter, object? target = null) =>
        Start(TweenKind.Value3, target, duration, new Vector4(from, 0), new Vector4(to, 0), setter3: setter);

    /// <summary>Kills every running tween of a target.</summary>
    public static void KillAll(object target, bool complete = false) => EngineContext.Current.Tweens.KillTarget(target, complete);

    internal static Tween Start(TweenKind kind, object? target, float duration, Vector4 from, Vector4 to,
        Action<float>? setter = null, Action<Vector3>? setter3 = null) =>
        EngineContext.Current.Tweens.Start(kind, target, duration, from, to, setter, setter3);
}

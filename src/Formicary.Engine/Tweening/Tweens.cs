using System.Numerics;
using Formicary.Engine.Services;

namespace Formicary.Engine.Tweening;

/// <summary>
/// One host's running tweens, advanced once per frame after the routines; one a completion starts moves
/// from the next frame. Ended tweens go back to a pool when the list is swept, so a game that starts a
/// tween per ant trip makes no new objects once the pool has grown to the most running at once.
/// </summary>
internal sealed class Tweens
{
    readonly List<TweenState> running = new();
    readonly Stack<TweenState> pool = new();

    public int Count => running.Count;

    /// <summary>Tweens ended and waiting to be used again.</summary>
    public int Pooled => pool.Count;

    public Tween Start(TweenKind kind, object? target, float duration, Vector4 from, Vector4 to, Action<float>? setter, Action<Vector3>? setter3)
    {
        var state = pool.Count > 0 ? pool.Pop() : new TweenState();
        state.Begin(kind, target, duration, from, to, setter, setter3);
        running.Add(state);
        return new Tween(state);
    }

    public void Tick(float scaledDelta, float unscaledDelta)
    {
        var n = running.Count;
        for (var i = 0; i < n; i++)
        {
            var tween = running[i];
            // A setter that throws (a value tween of something gone) ends its own tween, not the frame.
            try { tween.Tick(scaledDelta, unscaledDelta); }
            catch (Exception e)
            {
                tween.Kill(false);
                Log.Exception("Tween failed", e);
            }
        }
        Sweep();
    }

    // Keeps the running ones in their order and pools the rest; no game code runs here, so no tween
    // can end or start while the list is rewritten.
    void Sweep()
    {
        var kept = 0;
        for (var i = 0; i < running.Count; i++)
        {
            var tween = running[i];
            if (tween.IsActive)
            {
                running[kept++] = tween;
                continue;
            }
            tween.Release();
            pool.Push(tween);
        }
        running.RemoveRange(kept, running.Count - kept);
    }

    // Killing only marks a tween; the list shrinks in the next tick. So the tweens there now are walked
    // by index without a copy, and one a completion starts (added at the end) is left alone.
    public void KillTarget(object target, bool complete)
    {
        var n = running.Count;
        for (var i = 0; i < n && i < running.Count; i++)
        {
            var t = running[i];
            if (ReferenceEquals(t.Target, target)) t.Kill(complete);
        }
    }
}

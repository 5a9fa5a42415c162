using Formicary.Engine.Services;

namespace Formicary.Engine.Tweening;

/// <summary>One host's running tweens, advanced once per frame after the routines; one a completion starts moves from the next frame.</summary>
internal sealed class Tweens
{
    readonly List<Tween> running = new();

    public int Count => running.Count;

    public void Add(Tween t) => running.Add(t);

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
                tween.Kill();
                Log.Exception("Tween failed", e);
            }
        }
        running.RemoveAll(static t => !t.IsActive);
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

    public void Clear() => running.Clear();
}

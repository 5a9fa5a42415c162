namespace Formicary.Engine.Tweening;

/// <summary>One host's running tweens, advanced once per frame. Tweens made during a frame start with the next.</summary>
internal sealed class Tweens
{
    readonly List<Tween> running = new();

    public int Count => running.Count;

    public void Add(Tween t) => running.Add(t);

    public void Tick(float scaledDelta, float unscaledDelta)
    {
        var n = running.Count;
        for (var i = 0; i < n; i++) running[i].Tick(scaledDelta, unscaledDelta);
        running.RemoveAll(static t => !t.IsActive);
    }

    public void KillTarget(object target, bool complete)
    {
        foreach (var t in running.ToArray())
            if (ReferenceEquals(t.Target, target)) t.Kill(complete);
    }

    public void Clear() => running.Clear();
}

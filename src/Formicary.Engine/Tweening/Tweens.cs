namespace Formicary.Engine.Tweening;

/// <summary>Running tweens, advanced once per frame. Tweens made during a frame start with the next.</summary>
internal static class Tweens
{
    static readonly List<Tween> running = new();

    public static int Count => running.Count;

    public static void Add(Tween t) => running.Add(t);

    public static void Tick(float scaledDelta, float unscaledDelta)
    {
        var n = running.Count;
        for (var i = 0; i < n; i++) running[i].Tick(scaledDelta, unscaledDelta);
        running.RemoveAll(static t => !t.IsActive);
    }

    public static void KillTarget(object target, bool complete)
    {
        foreach (var t in running.ToArray())
            if (ReferenceEquals(t.Target, target)) t.Kill(complete);
    }

    public static void Clear() => running.Clear();
}

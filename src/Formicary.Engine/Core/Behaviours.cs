namespace Formicary.Engine.Core;

/// <summary>The live behaviours, in the order they woke; walked once per frame by the host.</summary>
internal static class Behaviours
{
    static readonly List<Behaviour> live = new();
    static bool hasRemovals;

    public static int Count => live.Count;

    public static void Register(Behaviour b) => live.Add(b);

    public static void Unregister(Behaviour b) => hasRemovals = true;

    public static void RunStarts()
    {
        // Behaviours woken during this walk are started too, as Start comes before their first update.
        for (var i = 0; i < live.Count; i++)
        {
            var b = live[i];
            if (!b.started && !b.IsDestroyed && b.IsActiveAndEnabled) b.RunStart();
        }
    }

    public static void RunUpdates()
    {
        var n = live.Count;
        for (var i = 0; i < n; i++)
        {
            var b = live[i];
            if (b.kind.HasUpdate && b.started && b.IsActiveAndEnabled) b.RunUpdate();
        }
    }

    public static void RunLateUpdates()
    {
        var n = live.Count;
        for (var i = 0; i < n; i++)
        {
            var b = live[i];
            if (b.kind.HasLateUpdate && b.started && b.IsActiveAndEnabled) b.RunLateUpdate();
        }
    }

    public static void ForEachLive(Action<Behaviour> action)
    {
        var n = live.Count;
        for (var i = 0; i < n; i++)
        {
            var b = live[i];
            if (!b.IsDestroyed && b.awoken && b.SceneObject.ActiveInHierarchy) action(b);
        }
    }

    public static void Compact()
    {
        if (!hasRemovals) return;
        live.RemoveAll(b => b.IsDestroyed);
        hasRemovals = false;
    }

    public static void Clear()
    {
        live.Clear();
        hasRemovals = false;
    }
}

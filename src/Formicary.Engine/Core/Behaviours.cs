namespace Formicary.Engine.Core;

/// <summary>
/// One host's live behaviours, in the order they woke; walked once per frame by the host. Those still
/// to start, and those with an update or a late update, are kept in lists of their own, so a frame
/// walks the few that have something to do, not the thousands of renderers that never do.
/// </summary>
internal sealed class Behaviours
{
    readonly List<Behaviour> live = new();
    readonly List<Behaviour> unstarted = new();
    readonly List<Behaviour> updating = new();
    readonly List<Behaviour> lateUpdating = new();
    bool hasRemovals;

    public int Count => live.Count;

    public void Register(Behaviour b)
    {
        live.Add(b);
        unstarted.Add(b);
        if (b.kind.HasUpdate) updating.Add(b);
        if (b.kind.HasLateUpdate) lateUpdating.Add(b);
    }

    public void Unregister(Behaviour b) => hasRemovals = true;

    public void RunStarts()
    {
        // Behaviours woken during this walk are started too, as Start comes before their first update.
        // A hidden or disabled one waits in the list until it is shown.
        var anyStarted = false;
        for (var i = 0; i < unstarted.Count; i++)
        {
            var b = unstarted[i];
            if (b.started || b.IsDestroyed || !b.IsActiveAndEnabled) continue;
            b.RunStart();
            anyStarted = true;
        }
        if (anyStarted) unstarted.RemoveAll(static b => b.started);
    }

    public void RunUpdates()
    {
        var n = updating.Count;
        for (var i = 0; i < n; i++)
        {
            var b = updating[i];
            if (b.started && b.IsActiveAndEnabled) b.RunUpdate();
        }
    }

    public void RunLateUpdates()
    {
        var n = lateUpdating.Count;
        for (var i = 0; i < n; i++)
        {
            var b = lateUpdating[i];
            if (b.started && b.IsActiveAndEnabled) b.RunLateUpdate();
        }
    }

    public void ForEachLive(Action<Behaviour> action)
    {
        var n = live.Count;
        for (var i = 0; i < n; i++)
        {
            var b = live[i];
            if (!b.IsDestroyed && b.awoken && b.SceneObject.ActiveInHierarchy) action(b);
        }
    }

    public void Compact()
    {
        if (!hasRemovals) return;
        live.RemoveAll(static b => b.IsDestroyed);
        unstarted.RemoveAll(static b => b.IsDestroyed);
        updating.RemoveAll(static b => b.IsDestroyed);
        lateUpdating.RemoveAll(static b => b.IsDestroyed);
        hasRemovals = false;
    }

    public void Clear()
    {
        live.Clear();
        unstarted.Clear();
        updating.Clear();
        lateUpdating.Clear();
        hasRemovals = false;
    }
}

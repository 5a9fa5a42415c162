namespace Formicary.Engine.Core;

/// <summary>One host's live behaviours, in the order they woke; walked once per frame by the host.</summary>
internal sealed class Behaviours
{
    readonly List<Behaviour> live = new();
    bool hasRemovals;

    public int Count => live.Count;

    public void Register(Behaviour b) => live.Add(b);

    public void Unregister(Behaviour b) => hasRemovals = true;

    public void RunStarts()
    {
        // Behaviours woken during this walk are started too, as Start comes before their first update.
        for (var i = 0; i < live.Count; i++)
        {
            var b = live[i];
            if (!b.started && !b.IsDestroyed && b.IsActiveAndEnabled) b.RunStart();
        }
    }

    public void RunUpdates()
    {
        var n = live.Count;
        for (var i = 0; i < n; i++)
        {
            var b = live[i];
            if (b.kind.HasUpdate && b.started && b.IsActiveAndEnabled) b.RunUpdate();
        }
    }

    public void RunLateUpdates()
    {
        var n = live.Count;
        for (var i = 0; i < n; i++)
        {
            var b = live[i];
            if (b.kind.HasLateUpdate && b.started && b.IsActiveAndEnabled) b.RunLateUpdate();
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
        live.RemoveAll(b => b.IsDestroyed);
        hasRemovals = false;
    }

    public void Clear()
    {
        live.Clear();
        hasRemovals = false;
    }
}

using Formicary.Engine.Services;

namespace Formicary.Engine.UI;

/// <summary>A list of listeners called in the order they were added; raising it allocates nothing.</summary>
public sealed class UiEvent
{
    readonly List<Action> listeners = new();
    Action[] snapshot = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        listeners.Add(listener);
        snapshot = listeners.ToArray();
    }

    public void RemoveListener(Action listener)
    {
        if (listeners.Remove(listener)) snapshot = listeners.ToArray();
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        snapshot = [];
    }

    /// <summary>Calls every listener; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        foreach (var l in snapshot)
        {
            try { l(); }
            catch (Exception e) { Log.Exception("UI listener failed", e); }
        }
    }
}

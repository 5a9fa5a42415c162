using Formicary.Engine.Services;

namespace Formicary.Engine.UI;

/// <summary>A list of listeners taking one value, called in the order they were added.</summary>
public sealed class UiEvent<T>
{
    readonly List<Action<T>> listeners = new();
    Action<T>[] snapshot = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        listeners.Add(listener);
        snapshot = listeners.ToArray();
    }

    public void RemoveListener(Action<T> listener)
    {
        if (listeners.Remove(listener)) snapshot = listeners.ToArray();
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        snapshot = [];
    }

    /// <summary>Calls every listener; one that throws is logged and the rest still run.</summary>
    public void Invoke(T value)
    {
        foreach (var l in snapshot)
        {
            try { l(value); }
            catch (Exception e) { Log.Exception("UI listener failed", e); }
        }
    }
}

namespace Formicary.Engine.Hosting;

/// <summary>
/// The services a game makes inside one host, one per type: its singletons, its scene registries, its
/// tables. A look-up is an array index, so per-frame code may use it. Services that are disposable are
/// disposed with the host, the last made first. Main thread only.
/// </summary>
public sealed class ServiceRegistry
{
    static int slotCount;

    object?[] slots = new object?[32];
    readonly List<int> order = new();

    /// <summary>The services of the host current on this thread.</summary>
    public static ServiceRegistry Current => EngineContext.Current.Services;

    public T? Get<T>() where T : class
    {
        var i = Slot<T>.Index;
        return i < slots.Length ? (T?)slots[i] : null;
    }

    /// <summary>Stores the service of type T (none forgets it).</summary>
    public void Set<T>(T? service) where T : class
    {
        var i = Slot<T>.Index;
        if (i >= slots.Length) Array.Resize(ref slots, Math.Max(i + 1, slots.Length * 2));
        if (service != null && slots[i] == null && !order.Contains(i)) order.Add(i);
        slots[i] = service;
    }

    /// <summary>The service of type T, made by <paramref name="make"/> the first time it is asked for.</summary>
    public T GetOrAdd<T>(Func<T> make) where T : class
    {
        var found = Get<T>();
        if (found != null) return found;
        var made = make();
        Set(made);
        return made;
    }

    /// <summary>The services held now, in the order they first came into being.</summary>
    public IEnumerable<object> InOrder
    {
        get
        {
            foreach (var i in order)
                if (slots[i] is { } s) yield return s;
        }
    }

    /// <summary>Drops every service; disposable ones are disposed, the last made first.</summary>
    internal void Clear()
    {
        for (var k = order.Count - 1; k >= 0; k--)
        {
            var i = order[k];
            var service = slots[i];
            slots[i] = null;
            (service as IDisposable)?.Dispose();
        }
        order.Clear();
    }

    // One index per service type for the whole process: a type's slot is the same in every host.
    static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref slotCount) - 1;
    }
}

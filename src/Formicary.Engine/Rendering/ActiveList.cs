namespace Formicary.Engine.Rendering;

/// <summary>A member of an <see cref="ActiveList{T}"/>: remembers its place for a constant-time removal.</summary>
internal interface IListed
{
    int ListIndex { get; set; }
}

/// <summary>
/// The shown and enabled components of one drawing kind, kept by their enable and disable calls so a
/// backend never walks the scene graph. Removal swaps the last member into the gap.
/// </summary>
internal sealed class ActiveList<T> where T : class, IListed
{
    readonly List<T> items = new();

    public IReadOnlyList<T> Items => items;

    public int Count => items.Count;

    public void Add(T item)
    {
        if (item.ListIndex >= 0) return;
        item.ListIndex = items.Count;
        items.Add(item);
    }

    public void Remove(T item)
    {
        var i = item.ListIndex;
        if (i < 0 || i >= items.Count || items[i] != item) return;
        var last = items.Count - 1;
        if (i != last)
        {
            items[i] = items[last];
            items[i].ListIndex = i;
        }
        items.RemoveAt(last);
        item.ListIndex = -1;
    }
}

namespace Formicary.Engine.Core;

/// <summary>All running routines, resumed once per frame after the updates.</summary>
internal static class Routines
{
    static readonly List<Routine> running = new();

    public static void Add(Routine r) => running.Add(r);

    public static void Tick()
    {
        var n = running.Count;
        for (var i = 0; i < n; i++) running[i].Tick();
        running.RemoveAll(r => r.IsDone);
    }

    public static void Clear() => running.Clear();
}

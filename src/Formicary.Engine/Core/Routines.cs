namespace Formicary.Engine.Core;

/// <summary>One host's running routines, resumed once per frame after the updates.</summary>
internal sealed class Routines
{
    readonly List<Routine> running = new();

    public void Add(Routine r) => running.Add(r);

    public void Tick()
    {
        var n = running.Count;
        for (var i = 0; i < n; i++) running[i].Tick();
        running.RemoveAll(r => r.IsDone);
    }

    public void Clear() => running.Clear();
}

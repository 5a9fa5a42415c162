using System.Collections;

namespace Formicary.Engine.Core;

/// <summary>
/// One host's running routines, resumed once per frame after the updates. Ended routines go back to a
/// pool when the list is swept.
/// </summary>
internal sealed class Routines
{
    readonly List<RoutineState> running = new();
    readonly Stack<RoutineState> pool = new();

    /// <summary>Routines ended and waiting to be used again.</summary>
    public int Pooled => pool.Count;

    public RoutineState Rent(Behaviour owner, IEnumerator body)
    {
        var state = pool.Count > 0 ? pool.Pop() : new RoutineState();
        state.Begin(owner, body);
        return state;
    }

    public void Add(RoutineState r) => running.Add(r);

    /// <summary>Takes back a routine that never ran (its owner was hidden).</summary>
    public void Return(RoutineState r)
    {
        r.Release();
        pool.Push(r);
    }

    public void Tick()
    {
        var n = running.Count;
        for (var i = 0; i < n; i++) running[i].Tick();
        // Keeps the running ones in their order and pools the ended ones; no game code runs here.
        var kept = 0;
        for (var i = 0; i < running.Count; i++)
        {
            var routine = running[i];
            if (!routine.IsDone) running[kept++] = routine;
            else Return(routine);
        }
        running.RemoveRange(kept, running.Count - kept);
    }
}

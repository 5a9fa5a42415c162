using System.Collections;
using Formicary.Engine.Timing;

namespace Formicary.Engine.Core;

/// <summary>
/// A running routine's data, driven by its iterator. Kept in its host's pool and used again once the
/// routine has ended; the generation goes up at each reuse, so a <see cref="Routine"/> handle from an
/// earlier use no longer reaches it.
/// </summary>
internal sealed class RoutineState
{
    // The running iterator, and the iterators it was nested in (made only when a routine nests).
    IEnumerator? top;
    Stack<IEnumerator>? outer;
    object? waitingOn;
    double resumeAt;

    public int Generation { get; private set; }

    public Behaviour? Owner { get; private set; }

    public bool IsDone { get; private set; } = true;

    public void Begin(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        top = body;
        waitingOn = null;
        resumeAt = 0;
        IsDone = false;
    }

    /// <summary>Lets go of the ended routine's owner and makes every handle to it stale.</summary>
    public void Release()
    {
        Generation++;
        Owner = null;
    }

    public void Finish()
    {
        if (IsDone) return;
        IsDone = true;
        top = null;
        outer?.Clear();
        waitingOn = null;
        Owner!.routines.Remove(this);
    }

    /// <summary>Resumes the routine if what it waits for is over.</summary>
    public void Tick()
    {
        if (IsDone) return;
        if (!Ready()) return;
        Step();
    }

    bool Ready()
    {
        switch (waitingOn)
        {
            case null:
                return true;
            case WaitForSeconds:
                return Time.ScaledTimeAsDouble >= resumeAt;
            case WaitForSecondsRealtime:
                return Time.RealtimeSinceStartupAsDouble >= resumeAt;
            case IWait w:
                return !w.KeepWaiting;
            default:
                return true;
        }
    }

    public void Step()
    {
        waitingOn = null;
        while (!IsDone && top != null)
        {
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Owner!.LogException(e);
                Finish();
                return;
            }
            if (IsDone) return;
            if (!moved)
            {
                top = outer is { Count: > 0 } ? outer.Pop() : null;
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested)
            {
                (outer ??= new Stack<IEnumerator>()).Push(top);
                top = nested;
                continue;
            }
            switch (y)
            {
                case WaitForSeconds s:
                    resumeAt = Time.ScaledTimeAsDouble + s.Seconds;
                    break;
                case WaitForSecondsRealtime r:
                    resumeAt = Time.RealtimeSinceStartupAsDouble + r.Seconds;
                    break;
            }
            waitingOn = y;
            if (y is IWait w && !w.KeepWaiting && y is not Routine)
            {
                // Already over: go on in the same frame, as a finished wait would at its next check.
                waitingOn = null;
                continue;
            }
            return;
        }
        if (top == null) Finish();
    }
}

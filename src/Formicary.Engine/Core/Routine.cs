namespace Formicary.Engine.Core;

/// <summary>
/// A handle to a routine on a behaviour, driven by an iterator. It may yield null (next frame), a
/// <see cref="WaitForSeconds"/>, a <see cref="WaitForSecondsRealtime"/>, another routine, or any
/// <see cref="IWait"/>. Nested iterators run as part of the same routine. Routines are kept in a pool
/// and used again after they end: a handle kept past the end of its routine reads as done, and
/// stopping it stops nothing, whoever owns the pooled routine by then.
/// </summary>
public readonly struct Routine : IWait
{
    readonly RoutineState? state;
    readonly int generation;

    internal Routine(RoutineState state)
    {
        this.state = state;
        generation = state.Generation;
    }

    internal RoutineState? Live => state != null && state.Generation == generation ? state : null;

    /// <summary>The behaviour it runs on; null once the routine has ended and gone back to the pool.</summary>
    public Behaviour? Owner => Live?.Owner;

    public bool IsDone => Live is not { IsDone: false };

    bool IWait.KeepWaiting => !IsDone;
}

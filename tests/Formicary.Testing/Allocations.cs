namespace Formicary.Testing;

/// <summary>
/// What code on this thread allocates, counted only over stretches in which no garbage collection ran.
/// Tests run side by side: a collection another test sets off hands this thread a fresh allocation
/// area, and the thread's counter then jumps by what was left of the old one though nothing was made.
/// </summary>
public sealed class Allocations
{
    long startBytes;
    int startCollections;

    /// <summary>Bytes allocated in the measured stretches that no collection interrupted.</summary>
    public long Bytes { get; private set; }

    /// <summary>How many measured stretches a collection interrupted (and were left out).</summary>
    public int LeftOut { get; private set; }

    public void Start()
    {
        startCollections = GC.CollectionCount(0);
        startBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    public void Stop()
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread() - startBytes;
        if (GC.CollectionCount(0) == startCollections) Bytes += bytes;
        else LeftOut++;
    }

    /// <summary>Forgets what was counted so far.</summary>
    public void Clear() => (Bytes, LeftOut) = (0, 0);

    /// <summary>Runs the action once, measured.</summary>
    public void Measure(Action action)
    {
        Start();
        action();
        Stop();
    }
}

namespace Formicary.Server.Api;

/// <summary>
/// The last answer of one database read, served for a short while so a crowd of polling players
/// costs one query per interval instead of one each. A change made through this server marks it
/// stale at once; changes made by other servers show within the interval. A read that started before
/// a change never passes for fresh after it.
/// </summary>
public sealed class FreshCopy<T>(Func<CancellationToken, Task<T>> load, TimeSpan lifetime, TimeProvider time)
{
    sealed record Copy(T Value, long TakenAt, int Generation);

    readonly SemaphoreSlim reading = new(1, 1);
    volatile Copy? copy;
    int generation;

    public async ValueTask<T> GetAsync(CancellationToken cancel)
    {
        if (lifetime <= TimeSpan.Zero) return await load(cancel);
        if (Fresh(copy) is { } value) return value.Value;
        // One read at a time; those who waited take what it brought.
        await reading.WaitAsync(cancel);
        try
        {
            if (Fresh(copy) is { } again) return again.Value;
            var started = Volatile.Read(ref generation);
            var taken = time.GetTimestamp();
            var loaded = await load(cancel);
            copy = new Copy(loaded, taken, started);
            return loaded;
        }
        finally
        {
            reading.Release();
        }
    }

    public void MarkStale() => Interlocked.Increment(ref generation);

    Copy? Fresh(Copy? c) =>
        c != null && c.Generation == Volatile.Read(ref generation) && time.GetElapsedTime(c.TakenAt) < lifetime ? c : null;
}

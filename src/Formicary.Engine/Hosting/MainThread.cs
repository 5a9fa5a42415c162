using System.Collections.Concurrent;
using Formicary.Engine.Services;

namespace Formicary.Engine.Hosting;

/// <summary>Actions posted from any thread, run on the main thread at the start of the next frame.</summary>
public static class MainThread
{
    static readonly ConcurrentQueue<Action> queue = new();

    public static void Post(Action action) => queue.Enqueue(action);

    internal static void Drain()
    {
        // Only what was queued before this frame; actions that post again run next frame.
        var n = queue.Count;
        for (var i = 0; i < n && queue.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception e) { Log.Error($"Main-thread action failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }

    internal static void Clear() => queue.Clear();
}

using System.Collections.Concurrent;

namespace Formicary.Engine.Hosting;

/// <summary>
/// One host's actions posted from any thread, run on its main thread at the start of its next frame.
/// Code that finishes work on another thread captures the queue on the main thread and posts to it.
/// </summary>
public sealed class MainThreadQueue
{
    readonly ConcurrentQueue<Action> queue = new();
    readonly EngineContext context;

    internal MainThreadQueue(EngineContext context) => this.context = context;

    public void Post(Action action) => queue.Enqueue(action);

    internal void Drain()
    {
        // Only what was queued before this frame; actions that post again run next frame.
        var n = queue.Count;
        for (var i = 0; i < n && queue.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception e) { context.Log.Exception("Main-thread action failed", e); }
        }
    }
}

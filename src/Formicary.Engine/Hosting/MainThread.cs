namespace Formicary.Engine.Hosting;

/// <summary>The main-thread queue of the host current on this thread.</summary>
public static class MainThread
{
    /// <summary>The current host's queue: capture it on the main thread to post from another one.</summary>
    public static MainThreadQueue Queue => EngineContext.Current.MainThread;

    public static void Post(Action action) => Queue.Post(action);
}

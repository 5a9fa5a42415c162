namespace Formicary.Engine.Hosting;

/// <summary>While it lasts, a host is current on this thread; ending it brings back the one before.</summary>
public readonly struct HostScope : IDisposable
{
    readonly EngineContext? previous;

    internal HostScope(EngineContext? previous) => this.previous = previous;

    public void Dispose() => EngineContext.Restore(previous);
}

namespace Formicary.Engine.Hosting.Bridge;

/// <summary>A host for tests: keeps every call in order and may answer through <see cref="Respond"/>.</summary>
public sealed class RecordingHost : IHostApplication
{
    readonly List<HostCall> calls = new();
    readonly object gate = new();

    /// <summary>Runs after each call is recorded, to script the host's answers.</summary>
    public Action<HostCall>? Respond { get; set; }

    public IReadOnlyList<HostCall> Calls
    {
        get
        {
            lock (gate) return calls.ToArray();
        }
    }

    public void Call(HostCall call)
    {
        lock (gate) calls.Add(call);
        Respond?.Invoke(call);
    }

    /// <summary>The recorded calls of one method, in order.</summary>
    public List<HostCall> CallsOf(string method)
    {
        lock (gate) return calls.FindAll(c => c.Method == method);
    }

    public void Clear()
    {
        lock (gate) calls.Clear();
    }
}

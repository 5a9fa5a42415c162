namespace Formicary.Engine.Services;

/// <summary>
/// One host's log: info and error lines to every sink, behind one switch. Safe to use from any thread,
/// so work finishing elsewhere may log to the host it was started by.
/// </summary>
public sealed class Logger
{
    readonly List<ILogSink> sinks = new();
    readonly object gate = new();
    volatile bool enabled = true;

    /// <summary>False silences every line, info and error alike.</summary>
    public bool Enabled
    {
        get => enabled;
        set => enabled = value;
    }

    /// <summary>Raised for every line that passes the switch; tests listen here.</summary>
    public event Action<LogLevel, string>? Written;

    /// <summary>Sends every later line to the sink, until the returned handle is disposed.</summary>
    public IDisposable AddSink(ILogSink sink)
    {
        lock (gate) sinks.Add(sink);
        return new SinkHandle(this, sink);
    }

    public void Info(string line) => Write(LogLevel.Info, line);

    public void Error(string line) => Write(LogLevel.Error, line);

    /// <summary>An error line for an exception caught at <paramref name="where"/>: its kind, message and stack.</summary>
    public void Exception(string where, Exception e) => Error(Format(where, e));

    public static string Format(string where, Exception e) => $"{where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}";

    void Write(LogLevel level, string line)
    {
        if (!enabled) return;
        lock (gate)
        {
            foreach (var sink in sinks) sink.Write(level, line);
        }
        Written?.Invoke(level, line);
    }

    void Remove(ILogSink sink)
    {
        lock (gate) sinks.Remove(sink);
    }

    sealed class SinkHandle(Logger logger, ILogSink sink) : IDisposable
    {
        Logger? owner = logger;

        public void Dispose()
        {
            owner?.Remove(sink);
            owner = null;
        }
    }
}

namespace Formicary.Engine.Services;

/// <summary>The engine's logger: info and error lines to every sink, behind one global switch.</summary>
public static class Log
{
    static readonly List<ILogSink> sinks = new();
    static readonly object gate = new();

    /// <summary>False silences every line, info and error alike.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Raised for every line that passes the switch; tests listen here.</summary>
    public static event Action<LogLevel, string>? Written;

    public static void AddSink(ILogSink sink)
    {
        lock (gate) sinks.Add(sink);
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (gate) sinks.Remove(sink);
    }

    public static void Info(string line) => Write(LogLevel.Info, line);

    public static void Error(string line) => Write(LogLevel.Error, line);

    static void Write(LogLevel level, string line)
    {
        if (!Enabled) return;
        lock (gate)
        {
            foreach (var sink in sinks) sink.Write(level, line);
        }
        Written?.Invoke(level, line);
    }
}

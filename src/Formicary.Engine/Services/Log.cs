using Formicary.Engine.Hosting;

namespace Formicary.Engine.Services;

/// <summary>The log of the host current on this thread (see <see cref="Logger"/>).</summary>
public static class Log
{
    /// <summary>The current host's logger: capture it to log from another thread.</summary>
    public static Logger Current => EngineContext.Current.Log;

    /// <summary>False silences every line, info and error alike.</summary>
    public static bool Enabled
    {
        get => Current.Enabled;
        set => Current.Enabled = value;
    }

    /// <summary>Raised for every line that passes the switch; tests listen here.</summary>
    public static event Action<LogLevel, string>? Written
    {
        add => Current.Written += value;
        remove => Current.Written -= value;
    }

    /// <summary>Adds a sink to the current host's log; dispose the handle to remove it.</summary>
    public static IDisposable AddSink(ILogSink sink) => Current.AddSink(sink);

    public static void Info(string line) => Write(LogLevel.Info, line);

    public static void Error(string line) => Write(LogLevel.Error, line);

    /// <summary>An error line for an exception caught at <paramref name="where"/>: its kind, message and stack.</summary>
    public static void Exception(string where, Exception e) => Error(Logger.Format(where, e));

    // A line from a thread where no host runs is not lost, and logging never fails.
    static void Write(LogLevel level, string line)
    {
        var context = EngineContext.CurrentOrNull;
        if (context == null)
        {
            Console.Error.WriteLine((level == LogLevel.Error ? "[error] " : "") + line);
            return;
        }
        if (level == LogLevel.Error) context.Log.Error(line);
        else context.Log.Info(line);
    }
}

namespace Formicary.Engine.Services;

/// <summary>
/// Appends log lines to a file; a failing disk never stops the game, and a line that arrives after
/// the sink was disposed is dropped rather than thrown.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly object gate = new();
    StreamWriter? writer;

    public FileLogSink(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    public void Write(LogLevel level, string line)
    {
        lock (gate)
        {
            if (writer == null) return;
            try
            {
                writer.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {(level == LogLevel.Error ? "E" : "I")} {line}");
            }
            catch (IOException) { }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            try { writer?.Dispose(); }
            catch (IOException) { }
            writer = null;
        }
    }
}

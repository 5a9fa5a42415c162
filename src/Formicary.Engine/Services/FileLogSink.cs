namespace Formicary.Engine.Services;

/// <summary>Appends log lines to a file; a failing disk never stops the game.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly StreamWriter? writer;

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
        try
        {
            writer?.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {(level == LogLevel.Error ? "E" : "I")} {line}");
        }
        catch (IOException) { }
    }

    public void Dispose() => writer?.Dispose();
}

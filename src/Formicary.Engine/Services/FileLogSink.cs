namespace Formicary.Engine.Services;

/// <summary>
/// Writes log lines to a file; a failing disk never stops the game, and a line that arrives after
/// the sink was disposed is dropped rather than thrown. The previous run's file is kept beside it
/// ("formicary.log" becomes "formicary.1.log"), so the lines of a run that found a damaged save
/// survive the next start. A file stops growing at <see cref="DefaultMaxBytes"/>, with a line saying so.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 4 << 20;

    const int NoticeRoom = 128;

    readonly object gate = new();
    readonly long maxBytes;
    StreamWriter? writer;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
    {
        this.maxBytes = maxBytes;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            if (File.Exists(path)) File.Move(path, PreviousPath(path), overwrite: true);
            writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Where the previous run's log is kept: "formicary.log" gives "formicary.1.log".</summary>
    public static string PreviousPath(string path) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, Path.GetFileNameWithoutExtension(path) + ".1" + Path.GetExtension(path));

    public void Write(LogLevel level, string line)
    {
        lock (gate)
        {
            if (writer == null) return;
            try
            {
                var text = $"{DateTime.Now:HH:mm:ss.fff} {(level == LogLevel.Error ? "E" : "I")} {line}";
                // Room is kept for the closing line, so the file never passes the bound.
                if (writer.BaseStream.Length + text.Length * 3L + NoticeRoom > maxBytes)
                {
                    writer.WriteLine($"{DateTime.Now:HH:mm:ss.fff} E The log reached {maxBytes} bytes; later lines are not written.");
                    writer.Dispose();
                    writer = null;
                    return;
                }
                writer.WriteLine(text);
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

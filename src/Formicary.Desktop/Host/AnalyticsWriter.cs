using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using System.Threading.Channels;
using Formicary.Engine.Services;

namespace Formicary.Desktop.Host;

/// <summary>
/// Appends analytics events to a JSON-lines file on a background task, so that a slow disk never
/// holds up a frame. Lines that cannot be written are kept and tried again with the next event and
/// every <see cref="RetryDelay"/> in between; what a failed write put out is cut off again, so a retry
/// writes each line once. Closing the writer flushes what is queued, trying again for a while if the
/// disk still fails, and names the lines it had to give up.
/// </summary>
public sealed class AnalyticsWriter : IDisposable
{
    // Enough for a long session without a disk; beyond it the oldest are dropped.
    const int MaxPending = 10_000;

    static readonly JsonWriterOptions jsonOptions = new()
    {
        // Labels are mostly Chinese: keep them readable in the file.
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    // The game's thread only queues the event; its line is made on the writer's task.
    readonly record struct Event(DateTimeOffset Time, string Id, string Label);

    readonly Channel<Event> queue = Channel.CreateUnbounded<Event>(new UnboundedChannelOptions { SingleReader = true });
    static readonly UTF8Encoding utf8 = new(false);

    readonly TimeProvider clock;
    readonly Func<string, Stream> open;
    // The host's log, captured here: the pump writes from a thread where no host is current.
    readonly Logger log = Log.Current;
    readonly Task pump;
    bool failing;

    /// <param name="open">Opens the file for reading and writing; a test gives one whose disk fills up.</param>
    public AnalyticsWriter(string path, TimeProvider? clock = null, TimeSpan? retryDelay = null, TimeSpan? closeDeadline = null,
        Func<string, Stream>? open = null)
    {
        Path = path;
        this.clock = clock ?? TimeProvider.System;
        this.open = open ?? OpenFile;
        RetryDelay = retryDelay ?? TimeSpan.FromSeconds(2);
        CloseDeadline = closeDeadline ?? TimeSpan.FromSeconds(4);
        pump = Task.Run(Pump);
    }

    public string Path { get; }

    /// <summary>The wait between two tries while the file cannot be written and no new event comes.</summary>
    public TimeSpan RetryDelay { get; }

    /// <summary>How long closing waits for the disk before it gives up on the lines still pending.</summary>
    public TimeSpan CloseDeadline { get; }

    /// <summary>Queues one event; returns at once.</summary>
    public void Write(string eventId, string label) => queue.Writer.TryWrite(new Event(clock.GetUtcNow(), eventId, label));

    /// <summary>One line: {"time": ISO 8601 UTC, "event": id, "label": label}.</summary>
    public static string Format(DateTimeOffset time, string eventId, string label)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var json = new Utf8JsonWriter(buffer, jsonOptions))
        {
            json.WriteStartObject();
            json.WriteString("time", time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("event", eventId);
            json.WriteString("label", label);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    async Task Pump()
    {
        var pending = new List<string>();
        var reader = queue.Reader;
        Task<bool>? more = null;
        while (true)
        {
            more ??= reader.WaitToReadAsync().AsTask();
            // While lines are waiting for the disk, a quiet game still gets them written.
            if (pending.Count > 0 && await Task.WhenAny(more, Task.Delay(RetryDelay)).ConfigureAwait(false) != more)
            {
                Append(pending);
                continue;
            }
            var open = await more.ConfigureAwait(false);
            more = null;
            if (!open) break;
            while (reader.TryRead(out var e)) pending.Add(Format(e.Time, e.Id, e.Label));
            Append(pending);
        }
        Flush(pending);
    }

    // The writer is closing: keep trying until the deadline, then say what is lost.
    void Flush(List<string> pending)
    {
        var deadline = DateTime.UtcNow + CloseDeadline;
        while (pending.Count > 0 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(TimeSpan.FromMilliseconds(100));
            Append(pending);
        }
        if (pending.Count > 0) log.Error($"Analytics: {pending.Count} events could not be written to {Path} before the game closed");
    }

    void Append(List<string> pending)
    {
        try
        {
            var folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (var file = open(Path))
            {
                var end = file.Seek(0, SeekOrigin.End);
                var bytes = Lines(pending, EndsInsideALine(file, end));
                try
                {
                    file.Write(bytes);
                    file.Flush();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // The lines stay pending: what went out of them before the failure must not be there twice.
                    Cut(file, end);
                    throw;
                }
            }
            pending.Clear();
            failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One line per outage, not one per event.
            if (!failing) log.Error($"Analytics not written to {Path}: {e.Message}");
            failing = true;
            if (pending.Count > MaxPending) pending.RemoveRange(0, pending.Count - MaxPending);
        }
    }

    // Unbuffered: a full disk fails the write itself, while the file is still open to be cut back.
    static Stream OpenFile(string path) => new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);

    // A run killed in the middle of a line left it without its end; the next line must not be glued to it.
    static bool EndsInsideALine(Stream file, long end)
    {
        if (end == 0) return false;
        file.Seek(-1, SeekOrigin.End);
        var last = file.ReadByte();
        file.Seek(0, SeekOrigin.End);
        return last != '\n';
    }

    static byte[] Lines(List<string> pending, bool newLineFirst)
    {
        var text = new StringBuilder();
        if (newLineFirst) text.Append('\n');
        foreach (var line in pending) text.Append(line).Append('\n');
        return utf8.GetBytes(text.ToString());
    }

    static void Cut(Stream file, long length)
    {
        try
        {
            file.SetLength(length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next start of a line begins on a line of its own all the same.
        }
    }

    /// <summary>Writes what is queued and stops; events written later are dropped.</summary>
    public void Dispose()
    {
        queue.Writer.TryComplete();
        if (!pump.Wait(CloseDeadline + TimeSpan.FromSeconds(2))) log.Error("Analytics: the last events were not written in time");
    }
}

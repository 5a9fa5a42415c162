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
/// every <see cref="RetryDelay"/> in between; closing the writer flushes what is queued, trying again
/// for a while if the disk still fails, and names the lines it had to give up.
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

    readonly Channel<string> queue = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
    readonly TimeProvider clock;
    // The host's log, captured here: the pump writes from a thread where no host is current.
    readonly Logger log = Log.Current;
    readonly Task pump;
    bool failing;

    public AnalyticsWriter(string path, TimeProvider? clock = null, TimeSpan? retryDelay = null, TimeSpan? closeDeadline = null)
    {
        Path = path;
        this.clock = clock ?? TimeProvider.System;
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
    public void Write(string eventId, string label) => queue.Writer.TryWrite(Format(clock.GetUtcNow(), eventId, label));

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
            while (reader.TryRead(out var line)) pending.Add(line);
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
            using (var file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read))
            using (var text = new StreamWriter(file, new UTF8Encoding(false)))
            {
                foreach (var line in pending)
                {
                    text.Write(line);
                    text.Write('\n');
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

    /// <summary>Writes what is queued and stops; events written later are dropped.</summary>
    public void Dispose()
    {
        queue.Writer.TryComplete();
        if (!pump.Wait(CloseDeadline + TimeSpan.FromSeconds(2))) log.Error("Analytics: the last events were not written in time");
    }
}

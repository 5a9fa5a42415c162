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
/// holds up a frame. Lines that cannot be written are kept and tried again with the next event.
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

    public AnalyticsWriter(string path, TimeProvider? clock = null)
    {
        Path = path;
        this.clock = clock ?? TimeProvider.System;
        pump = Task.Run(Pump);
    }

    public string Path { get; }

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
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (reader.TryRead(out var line)) pending.Add(line);
            Append(pending);
        }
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
        if (!pump.Wait(TimeSpan.FromSeconds(5))) log.Error("Analytics: the last events were not written in time");
    }
}

using System.Net;
using Formicary.Engine.Resources;
using Formicary.Engine.Services;

namespace Formicary.Game.Startup;

/// <summary>
/// One GET of the content update, run off the main thread, which polls it once a frame. A content file
/// streams into a temporary file beside its target, hashed on the way and flushed once whole;
/// the manifest comes into memory. It never retries. Disposing it aborts it and removes its temporary
/// file unless that was taken. A "file:" address reads a content folder on this machine the same way,
/// a missing file answering as a server's 404 does.
/// </summary>
public sealed class ContentDownload : IDisposable
{
    /// <summary>From sending to the reply's headers.</summary>
    public static readonly TimeSpan HeadersTimeout = TimeSpan.FromSeconds(15);

    /// <summary>The longest wait for the next bytes of a reply; a slow line that keeps sending is never cut off.</summary>
    public static readonly TimeSpan IdleTimeout = TimeSpan.FromSeconds(20);

    static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(10);
    const int BufferSize = 128 * 1024;

    readonly CancellationTokenSource stop = new();
    readonly string? target;
    readonly long expectedLength;
    readonly long maxBytes;
    long received;
    volatile bool done;
    string? tempPath;

    ContentDownload(string url, string? target, long expectedLength, long maxBytes)
    {
        Url = url;
        this.target = target;
        this.expectedLength = expectedLength;
        this.maxBytes = maxBytes;
    }

    /// <summary>The client the downloads of one update share, so that one connection serves every file.</summary>
    public static HttpClient NewClient() => new(new SocketsHttpHandler
    {
        ConnectTimeout = ConnectTimeout,
        UseCookies = false,
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 5,
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        // Each download has its own timeouts; the client's would cut a long file short.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>
    /// Starts a download of a content file into a temporary file beside <paramref name="targetPath"/>;
    /// it stops reading once more than <paramref name="expectedLength"/> bytes came. None when the
    /// address is not an http, https or file one.
    /// </summary>
    public static ContentDownload? ToFile(HttpClient client, string url, string targetPath, long expectedLength) =>
        Start(client, url, targetPath, expectedLength, expectedLength);

    /// <summary>Starts a download into memory of at most <paramref name="maxBytes"/> bytes (the manifest).</summary>
    public static ContentDownload? ToMemory(HttpClient client, string url, long maxBytes) =>
        Start(client, url, null, -1, maxBytes);

    static ContentDownload? Start(HttpClient client, string url, string? target, long expected, long maxBytes)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || address.Scheme is not ("http" or "https" or "file")) return null;
        var download = new ContentDownload(url, target, expected, maxBytes);
        // Sent from here: it runs on the pool from its first wait on, without a hop to the pool before it.
        // A file may be read at once, so that one starts on the pool.
        _ = address.IsFile ? Task.Run(() => download.Run(client, address)) : download.Run(client, address);
        return download;
    }

    /// <summary>
    /// The "file:" address of a folder, ending in "/", to which escaped file names are appended; each part
    /// of the path is escaped, so a folder named "50%20" or "a#b" is read where it is.
    /// </summary>
    public static string FolderAddress(string folder)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)).Replace('\\', '/');
        var parts = full.Split('/').Select(p => p is [_, ':'] ? p : Uri.EscapeDataString(p));
        return "file://" + (full.StartsWith('/') ? "" : "/") + string.Join('/', parts) + "/";
    }

    public string Url { get; }

    public bool IsDone => done;

    /// <summary>Bytes of the body received so far; readable while it downloads.</summary>
    public long BytesReceived => Interlocked.Read(ref received);

    /// <summary>Why no whole reply came (no connection, a timeout, a cut connection); none otherwise.</summary>
    public string? NetworkError { get; private set; }

    /// <summary>The status line of an error reply, such as "HTTP/1.1 404 Not Found"; none otherwise.</summary>
    public string? HttpError { get; private set; }

    public int ResponseCode { get; private set; }

    /// <summary>Why the temporary file could not be made, so the body had nowhere to go; none otherwise.</summary>
    public string? DestinationError { get; private set; }

    /// <summary>Why the temporary file could not be written to the end; none otherwise.</summary>
    public string? WriteError { get; private set; }

    /// <summary>The length the reply announced when it differs from the one expected (its body is then not read).</summary>
    public long? AnnouncedLength { get; private set; }

    /// <summary>The stamp of the bytes written, once a file download is whole.</summary>
    public string? Stamp { get; private set; }

    /// <summary>The body of a download into memory; more than the limit allows only when <see cref="TooLarge"/>.</summary>
    public byte[] Bytes { get; private set; } = [];

    /// <summary>A download into memory that went past its limit, and was stopped there.</summary>
    public bool TooLarge { get; private set; }

    /// <summary>The text of a download into memory, UTF-8 with or without its byte-order mark.</summary>
    public string Text => new System.Text.UTF8Encoding(false).GetString(Bytes).TrimStart('\uFEFF');

    /// <summary>
    /// Renames the whole temporary file over <paramref name="path"/>, making its folder when missing; a
    /// reader sees the old file or the new one, never a part. Throws the file system's failure.
    /// </summary>
    public void MoveInto(string path)
    {
        if (tempPath == null) throw new IOException("no whole download to move to " + path);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.Move(tempPath, path, overwrite: true);
        tempPath = null;
    }

    public void Dispose()
    {
        try { stop.Cancel(); }
        catch (ObjectDisposedException) { }
        // A download still running removes its own file when it sees the cancel.
        if (done) RemoveTemp();
    }

    async Task Run(HttpClient client, Uri address)
    {
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
        try
        {
            timer.CancelAfter(HeadersTimeout);
            if (address.IsFile)
            {
                await ReadFile(address.LocalPath, timer);
                return;
            }
            using var request = new HttpRequestMessage(HttpMethod.Get, address);
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timer.Token);
            ResponseCode = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
            {
                HttpError = $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd();
                return;
            }
            var announced = response.Content.Headers.ContentLength;
            if (target != null && announced is { } length && length != expectedLength)
            {
                AnnouncedLength = length;
                return;
            }
            await using var body = await response.Content.ReadAsStreamAsync(timer.Token);
            if (target == null) await ReadToMemory(body, timer);
            else await ReadToFile(body, timer);
        }
        catch (OperationCanceledException)
        {
            NetworkError = stop.IsCancellationRequested ? "aborted" : "no answer within the time allowed";
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException)
        {
            NetworkError = e.InnerException is { } inner && !e.Message.Contains(inner.Message, StringComparison.Ordinal)
                ? e.Message + " " + inner.Message
                : e.Message;
        }
        finally
        {
            if (NetworkError != null || WriteError != null || stop.IsCancellationRequested) RemoveTemp();
            done = true;
            // Disposed while it ended: nobody will take the file any more.
            if (stop.IsCancellationRequested) RemoveTemp();
        }
    }

    async Task ReadFile(string path, CancellationTokenSource timer)
    {
        FileStream body;
        try
        {
            body = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0, FileOptions.Asynchronous | FileOptions.SequentialScan);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            ResponseCode = 404;
            HttpError = "404 no such file " + path;
            return;
        }
        await using (body)
        {
            if (target != null && body.Length != expectedLength)
            {
                AnnouncedLength = body.Length;
                return;
            }
            if (target == null) await ReadToMemory(body, timer);
            else await ReadToFile(body, timer);
        }
    }

    async Task ReadToMemory(Stream body, CancellationTokenSource timer)
    {
        using var kept = new MemoryStream();
        var buffer = new byte[16 * 1024];
        while (true)
        {
            timer.CancelAfter(IdleTimeout);
            var n = await body.ReadAsync(buffer, timer.Token);
            if (n == 0) break;
            kept.Write(buffer, 0, n);
            Interlocked.Add(ref received, n);
            if (kept.Length > maxBytes)
            {
                TooLarge = true;
                break;
            }
        }
        Bytes = kept.ToArray();
    }

    async Task ReadToFile(Stream body, CancellationTokenSource timer)
    {
        var temp = AtomicFile.TemporaryPath(target!, Environment.ProcessId);
        FileStream file;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(temp)!);
            file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
            tempPath = temp;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DestinationError = e.Message;
            return;
        }
        using var hash = ContentStamp.NewHash();
        await using (file)
        {
            var buffer = new byte[BufferSize];
            while (true)
            {
                timer.CancelAfter(IdleTimeout);
                var n = await body.ReadAsync(buffer, timer.Token);
                if (n == 0) break;
                if (!Write(file, buffer, n)) return;
                hash.AppendData(buffer, 0, n);
                // More than the manifest says is not that file: stop instead of filling the disk.
                if (Interlocked.Add(ref received, n) > maxBytes) break;
            }
            // Every byte is in the file before it is renamed into place. Not forced to disk: that costs more
            // than a bundle's transfer, and after a power cut the start-up check finds a file that does not
            // match its stamp, which the update then fetches again.
            try
            {
                file.Flush(flushToDisk: false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                WriteError = e.Message;
                return;
            }
        }
        Stamp = ContentStamp.Of(hash);
    }

    bool Write(FileStream file, byte[] buffer, int count)
    {
        try
        {
            file.Write(buffer, 0, count);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WriteError = e.Message;
            return false;
        }
    }

    void RemoveTemp()
    {
        // The main thread and the download's own thread may both get here.
        var temp = Interlocked.Exchange(ref tempPath, null);
        if (temp == null) return;
        try { File.Delete(temp); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

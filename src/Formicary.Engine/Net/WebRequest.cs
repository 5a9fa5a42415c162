using System.Globalization;
using System.Text;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Resources;

namespace Formicary.Engine.Net;

/// <summary>
/// One HTTP request of the current host: a GET, a POST with a form, or a picture download. It runs on
/// the host's one HTTP client off the main thread and reports back through the main-thread queue of
/// the host that sent it, so its result, reply and picture change only on that host's main thread, at
/// the start of a frame, never inside <see cref="Send"/>. A routine waits for it by yielding it.
/// It does not retry. Disposing it aborts it and lets go of its reply.
/// </summary>
public sealed class WebRequest : IWait, IDisposable
{
    public const float DefaultTimeout = 10f;
    public const long DefaultMaxBytes = 64L * 1024 * 1024;
    const string AbortedError = "Request aborted";

    readonly HttpMethod method;
    readonly KeyValuePair<string, string>[]? form;
    readonly int pictureMaxSide;
    CancellationTokenSource? cancel;
    long downloaded;
    long expected = -1;
    string? text;
    bool sent;
    volatile bool aborted;

    WebRequest(string url, HttpMethod method, KeyValuePair<string, string>[]? form, int pictureMaxSide)
    {
        Url = url ?? "";
        this.method = method;
        this.form = form;
        this.pictureMaxSide = pictureMaxSide;
    }

    public static WebRequest Get(string url) => new(url, HttpMethod.Get, null, 0);

    /// <summary>A POST whose body is the form, URL-encoded (an empty body for an empty form).</summary>
    public static WebRequest Post(string url, IEnumerable<KeyValuePair<string, string>>? form = null) =>
        new(url, HttpMethod.Post, form?.ToArray() ?? [], 0);

    /// <summary>
    /// A GET of a PNG or JPEG picture, decoded off the main thread into <see cref="Picture"/>. A reply of
    /// more than <paramref name="maxBytes"/> bytes, a picture larger than <paramref name="maxSide"/> pixels
    /// a side, or bytes that are not a whole picture end in <see cref="WebResult.DataProcessingError"/>.
    /// </summary>
    public static WebRequest GetPicture(string url, long maxBytes, int maxSide) =>
        new(url, HttpMethod.Get, null, Math.Max(1, maxSide)) { MaxBytes = maxBytes };

    public string Url { get; }

    /// <summary>Seconds from sending to the whole reply; set before <see cref="Send"/>.</summary>
    public float Timeout { get; set; } = DefaultTimeout;

    /// <summary>The largest reply taken; a longer one is cut off and fails. Set before <see cref="Send"/>.</summary>
    public long MaxBytes { get; set; } = DefaultMaxBytes;

    public bool IsDone { get; private set; }

    public WebResult Result { get; private set; } = WebResult.InProgress;

    public bool Succeeded => Result == WebResult.Success;

    /// <summary>The HTTP status of the reply; 0 without one.</summary>
    public int ResponseCode { get; private set; }

    /// <summary>What went wrong, for a log line; none on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The reply's body, also on an error status; empty before the end or without a reply.</summary>
    public byte[] Bytes { get; private set; } = [];

    /// <summary>The reply's body as UTF-8 text.</summary>
    public string Text => text ??= Decode(Bytes);

    /// <summary>The decoded picture of a picture request that succeeded.</summary>
    public Sprite? Picture { get; private set; }

    /// <summary>Bytes of the reply received so far; readable while it downloads.</summary>
    public long DownloadedBytes => Interlocked.Read(ref downloaded);

    /// <summary>The share of the reply received, from 0 to 1; 0 while its length is unknown, 1 once done.</summary>
    public float Progress
    {
        get
        {
            if (IsDone) return 1f;
            var total = Interlocked.Read(ref expected);
            return total > 0 ? Math.Min(1f, DownloadedBytes / (float)total) : 0f;
        }
    }

    bool IWait.KeepWaiting => !IsDone;

    /// <summary>Raised once on the main thread when the request ends (not when it is disposed first).</summary>
    public event Action<WebRequest>? Completed;

    /// <summary>
    /// Requests of the current host on their way: sent, their outcome not yet posted to the host's
    /// queue. Once it is 0, the next frame takes every outcome (a test waits for it between frames).
    /// </summary>
    public static int InFlight => EngineContext.CurrentOrNull?.WebIfMade?.InFlight ?? 0;

    /// <summary>Sends the request from the current host's main thread; returns it, for a routine to wait on.</summary>
    public WebRequest Send()
    {
        if (sent) throw new InvalidOperationException($"The request to {Url} was sent already.");
        sent = true;
        var context = EngineContext.Current;
        var queue = context.MainThread;
        var problem = AddressProblem(Url, out var address);
        if (problem != null)
        {
            // Reported like every other outcome, at the next frame, so callers see one order of events.
            queue.Post(() => Finish(Outcome.Failed(WebResult.ConnectionError, 0, problem)));
            return this;
        }
        var web = context.Web;
        var own = CancellationTokenSource.CreateLinkedTokenSource(web.Stopping);
        own.CancelAfter(TimeSpan.FromSeconds(Math.Max(0.001f, Timeout)));
        cancel = own;
        web.Started();
        var log = context.Log;
        _ = Task.Run(async () =>
        {
            Outcome outcome;
            try
            {
                using (own) outcome = await Run(web.Client, address!, own.Token, web.Stopping);
            }
            catch (Exception e)
            {
                // Whatever went wrong, the request ends: a caller waiting for it must not wait for ever.
                log.Exception($"Request to {Url} failed", e);
                outcome = Outcome.Failed(WebResult.ConnectionError, 0, e.GetType().Name + ": " + e.Message);
            }
            queue.Post(() => Finish(outcome));
            web.Ended();
        });
        return this;
    }

    /// <summary>Aborts the request if it is still running and lets go of its reply.</summary>
    public void Dispose()
    {
        if (!IsDone)
        {
            aborted = true;
            IsDone = true;
            Result = WebResult.ConnectionError;
            Error = AbortedError;
        }
        try { cancel?.Cancel(); }
        catch (ObjectDisposedException) { } // it had ended on its thread already
        cancel = null;
        Bytes = [];
        text = null;
        Picture = null;
        Completed = null;
    }

    void Finish(Outcome outcome)
    {
        if (IsDone) return;
        IsDone = true;
        Result = outcome.Result;
        ResponseCode = outcome.Code;
        Error = outcome.Error;
        Bytes = outcome.Bytes ?? [];
        Picture = outcome.Picture;
        cancel = null;
        var completed = Completed;
        Completed = null;
        completed?.Invoke(this);
    }

    async Task<Outcome> Run(HttpClient client, Uri address, CancellationToken token, CancellationToken stopping)
    {
        try
        {
            using var message = new HttpRequestMessage(method, address);
            if (form != null) message.Content = new FormUrlEncodedContent(form);
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token);
            var code = (int)response.StatusCode;
            var length = response.Content.Headers.ContentLength;
            if (length > MaxBytes) return Outcome.Failed(WebResult.DataProcessingError, code, TooLarge());
            if (length is { } known) Interlocked.Exchange(ref expected, known);
            await using var body = await response.Content.ReadAsStreamAsync(token);
            byte[]? bytes;
            try { bytes = await ReadBounded(body, token); }
            catch (Exception e) when (e is InvalidDataException or InvalidOperationException and not ObjectDisposedException)
            {
                // A body that says it is compressed and is not: it came, and cannot be taken.
                return Outcome.Failed(WebResult.DataProcessingError, code, "The reply cannot be read: " + e.Message);
            }
            if (bytes == null) return Outcome.Failed(WebResult.DataProcessingError, code, TooLarge());
            if (!response.IsSuccessStatusCode)
                return new Outcome(WebResult.ProtocolError, code, StatusLine(response), bytes, null);
            if (pictureMaxSide == 0) return new Outcome(WebResult.Success, code, null, bytes, null);
            var picture = Sprite.Decode(Url, bytes, pictureMaxSide, out var problem);
            return picture == null
                ? new Outcome(WebResult.DataProcessingError, code, "not a picture to show: " + problem, bytes, null)
                : new Outcome(WebResult.Success, code, null, bytes, picture);
        }
        catch (OperationCanceledException)
        {
            var why = aborted ? AbortedError : stopping.IsCancellationRequested ? "The engine stopped" : TimedOut();
            return Outcome.Failed(WebResult.ConnectionError, 0, why);
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            return Outcome.Failed(WebResult.ConnectionError, 0, e.InnerException is { } inner && !e.Message.Contains(inner.Message, StringComparison.Ordinal)
                ? e.Message + " " + inner.Message
                : e.Message);
        }
    }

    // Read in pieces, so a reply larger than allowed stops at the limit instead of filling the memory.
    async Task<byte[]?> ReadBounded(Stream body, CancellationToken token)
    {
        var known = Interlocked.Read(ref expected);
        using var kept = new MemoryStream(known > 0 ? (int)Math.Min(known, 1 << 20) : 16 * 1024);
        var buffer = new byte[16 * 1024];
        while (true)
        {
            var n = await body.ReadAsync(buffer, token);
            if (n == 0) return kept.ToArray();
            if (kept.Length + n > MaxBytes) return null;
            kept.Write(buffer, 0, n);
            Interlocked.Add(ref downloaded, n);
        }
    }

    string TooLarge() => $"The reply is larger than {MaxBytes} bytes";

    string TimedOut() => $"Request timeout: no whole reply within {Timeout.ToString(CultureInfo.InvariantCulture)} s";

    static string StatusLine(HttpResponseMessage response) =>
        $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd();

    static string? AddressProblem(string url, out Uri? address)
    {
        address = null;
        if (string.IsNullOrWhiteSpace(url)) return "No address";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed) || parsed.Scheme is not ("http" or "https"))
            return "Not an http or https address: " + url;
        address = parsed;
        return null;
    }

    static string Decode(byte[] bytes)
    {
        var start = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }

    readonly record struct Outcome(WebResult Result, int Code, string? Error, byte[]? Bytes, Sprite? Picture)
    {
        public static Outcome Failed(WebResult result, int code, string error) => new(result, code, error, null, null);
    }
}

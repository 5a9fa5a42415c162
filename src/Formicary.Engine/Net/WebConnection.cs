using System.Net;

namespace Formicary.Engine.Net;

/// <summary>
/// One host's HTTP client, shared by every request the host sends and disposed with the host, which
/// aborts what is still in flight. The client adds no headers or cookies of its own and never retries.
/// </summary>
internal sealed class WebConnection : IDisposable
{
    const int MaxRedirects = 5;
    static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(10);
    // Connections are renewed now and then, so a server that moved in the DNS is found again.
    static readonly TimeSpan ConnectionLifetime = TimeSpan.FromMinutes(5);

    readonly CancellationTokenSource stopping = new();
    int inFlight;

    public WebConnection()
    {
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = ConnectTimeout,
            PooledConnectionLifetime = ConnectionLifetime,
            UseCookies = false,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = MaxRedirects,
            AutomaticDecompression = DecompressionMethods.All,
        };
        // Each request has its own timeout; the client's would cut long downloads short.
        Client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    public HttpClient Client { get; }

    /// <summary>Requests sent whose outcome has not yet been posted to the host's queue.</summary>
    public int InFlight => Volatile.Read(ref inFlight);

    public void Started() => Interlocked.Increment(ref inFlight);

    public void Ended() => Interlocked.Decrement(ref inFlight);

    /// <summary>Cancelled when the host goes.</summary>
    public CancellationToken Stopping => stopping.Token;

    public void Dispose()
    {
        stopping.Cancel();
        Client.Dispose();
    }
}

using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Formicary.Engine.Tests.Net;

/// <summary>
/// A small HTTP server on loopback for the request tests: it answers each request with what the test
/// says, byte for byte, which a real web server would not do for a reply cut short or one that never comes.
/// </summary>
public sealed class LoopbackHttp : IDisposable
{
    public sealed record Request(string Method, string Target, IReadOnlyDictionary<string, string> Headers, byte[] Body);

    /// <summary>What to do with a request: bytes to write, or none to hold the connection open and answer nothing.</summary>
    public delegate byte[]? Answer(Request request);

    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly Answer answer;
    readonly CancellationTokenSource stop = new();
    readonly List<Request> seen = new();
    int closedByClient;

    public LoopbackHttp(Answer answer)
    {
        this.answer = answer;
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string Address => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

    public IReadOnlyList<Request> Seen
    {
        get
        {
            lock (seen) return seen.ToArray();
        }
    }

    /// <summary>Held connections the client has since closed (an aborted request).</summary>
    public int ClosedByClient => Volatile.Read(ref closedByClient);

    public static byte[] Reply(int status, string reason, byte[] body, string type = "application/json; charset=utf-8", bool withLength = true)
    {
        var head = new StringBuilder($"HTTP/1.1 {status} {reason}\r\nContent-Type: {type}\r\nConnection: close\r\n");
        if (withLength) head.Append($"Content-Length: {body.Length}\r\n");
        head.Append("\r\n");
        return [.. Encoding.ASCII.GetBytes(head.ToString()), .. body];
    }

    public static byte[] Reply(int status, string reason, string body) => Reply(status, reason, Encoding.UTF8.GetBytes(body));

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        using var _ = client;
        var stream = client.GetStream();
        try
        {
            var request = await ReadRequest(stream);
            if (request == null) return;
            lock (seen) seen.Add(request);
            var reply = answer(request);
            if (reply != null)
            {
                await stream.WriteAsync(reply, stop.Token);
                return;
            }
            // Held: wait until the client gives up or the test ends.
            var one = new byte[1];
            while (await stream.ReadAsync(one, stop.Token) > 0) { }
            Interlocked.Increment(ref closedByClient);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    static async Task<Request?> ReadRequest(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < 4 || head[^4] != '\r' || head[^3] != '\n' || head[^2] != '\r' || head[^1] != '\n')
        {
            if (await stream.ReadAsync(one) == 0) return null;
            head.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var first = lines[0].Split(' ');
        var headers = lines.Skip(1).Select(l => l.Split(':', 2)).ToDictionary(p => p[0].Trim(), p => p[1].Trim(), StringComparer.OrdinalIgnoreCase);
        var body = new byte[headers.TryGetValue("Content-Length", out var n) ? int.Parse(n) : 0];
        for (var read = 0; read < body.Length;)
        {
            var got = await stream.ReadAsync(body.AsMemory(read));
            if (got == 0) break;
            read += got;
        }
        return new Request(first[0], first[1], headers, body);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}

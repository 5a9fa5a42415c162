using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Formicary.Game.Tests.Startup;

/// <summary>What the faulty server does with one file.</summary>
public enum Fault
{
    None,

    /// <summary>Announces the whole length, sends half of the body and drops the connection: a server that dies mid-file.</summary>
    DieHalfway,

    /// <summary>Sends the body in small pieces with pauses, so that it takes many frames.</summary>
    Trickle,
}

/// <summary>
/// A small HTTP/1.1 server on loopback that serves a content folder file by file and can fail on
/// chosen files as a real server or network does. One request per connection.
/// </summary>
public sealed class FaultyContentServer : IDisposable
{
    const string Prefix = "/Resources/AssetBundles/Android/";
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    readonly List<string> requests = new();

    public FaultyContentServer(string folder)
    {
        Folder = folder;
        listener.Start();
        BaseAddress = "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(Accept);
    }

    public string Folder { get; }

    public string BaseAddress { get; }

    /// <summary>The fault for a file name; none by default.</summary>
    public Func<string, Fault> FaultOf { get; set; } = _ => Fault.None;

    public int TrickleBytes { get; set; } = 64;

    public int TricklePauseMilliseconds { get; set; } = 20;

    public List<string> Requests
    {
        get
        {
            lock (requests) return requests.ToList();
        }
    }

    async Task Accept()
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
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = await ReadHead(stream);
                var path = head.Split(' ')[1];
                var name = Uri.UnescapeDataString(path.StartsWith(Prefix, StringComparison.Ordinal) ? path[Prefix.Length..] : "");
                lock (requests) requests.Add(name);
                var file = Path.Combine(Folder, name);
                if (name.Length == 0 || !File.Exists(file))
                {
                    await Write(stream, "HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
                    return;
                }
                var body = await File.ReadAllBytesAsync(file);
                await Write(stream, $"HTTP/1.1 200 OK\r\nContent-Type: application/octet-stream\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
                switch (FaultOf(name))
                {
                    case Fault.DieHalfway:
                        await stream.WriteAsync(body.AsMemory(0, body.Length / 2));
                        await stream.FlushAsync();
                        // A reset, as from a process that died, not an orderly end of the reply.
                        client.Client.LingerState = new LingerOption(true, 0);
                        return;
                    case Fault.Trickle:
                        for (var at = 0; at < body.Length; at += TrickleBytes)
                        {
                            await stream.WriteAsync(body.AsMemory(at, Math.Min(TrickleBytes, body.Length - at)));
                            await stream.FlushAsync();
                            // A longer pause after the first piece, so that a frame sees part of even a small file.
                            await Task.Delay(at == 0 ? 10 * TricklePauseMilliseconds : TricklePauseMilliseconds);
                        }
                        return;
                    default:
                        await stream.WriteAsync(body);
                        return;
                }
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
            {
            }
        }
    }

    static async Task<string> ReadHead(NetworkStream stream)
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        while (!(bytes.Count >= 4 && bytes[^4] == '\r' && bytes[^3] == '\n' && bytes[^2] == '\r' && bytes[^1] == '\n'))
        {
            if (await stream.ReadAsync(one) == 0) break;
            bytes.Add(one[0]);
        }
        return Encoding.ASCII.GetString(bytes.ToArray());
    }

    static Task Write(NetworkStream stream, string text) => stream.WriteAsync(Encoding.ASCII.GetBytes(text)).AsTask();

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}

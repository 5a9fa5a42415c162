using System.Net.Sockets;
using System.Text;

namespace Formicary.Server.Tests.Support;

/// <summary>
/// A request written by hand on a socket, so no client tidies the target before the server sees it;
/// HTTP/1.0, so the reply body comes whole rather than in chunks.
/// </summary>
public static class RawHttp
{
    public static async Task<(int Status, string Body)> SendAsync(Uri server, string method, string target, string? body = null)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(server.Host, server.Port);
        await using var stream = client.GetStream();
        var length = body == null ? "Content-Length: 0\r\n" : $"Content-Length: {Encoding.UTF8.GetByteCount(body)}\r\n";
        var request = $"{method} {target} HTTP/1.0\r\nHost: {server.Authority}\r\n{length}Connection: close\r\n\r\n{body}";
        await stream.WriteAsync(Encoding.UTF8.GetBytes(request));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var response = await reader.ReadToEndAsync();
        var status = int.Parse(response.Split(' ', 3)[1]);
        var start = response.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        return (status, start < 0 ? "" : response[(start + 4)..]);
    }
}

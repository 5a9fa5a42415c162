using System.Net.Http.Json;
using System.Text.Json;
using Formicary.Server.Hosting;

namespace Formicary.Server.Tests.Support;

/// <summary>
/// A real server on loopback for one test: its own SQLite folder or its own PostgreSQL database, a
/// content folder, a client. Restarting or adding a second server keeps the same data.
/// </summary>
public sealed class TestServer : IAsyncDisposable
{
    readonly DirectoryInfo scratch;
    readonly bool ownsData;

    TestServer(Engine engine, ServerSettings settings, DirectoryInfo scratch, bool ownsData)
    {
        Engine = engine;
        Settings = settings;
        this.scratch = scratch;
        this.ownsData = ownsData;
    }

    public Engine Engine { get; }
    public ServerSettings Settings { get; }
    public LogCapture Log { get; } = new();
    public ServerHost Host { get; private set; } = null!;
    public HttpClient Http { get; private set; } = null!;
    public string ContentFolder => Settings.ContentFolder;
    public string ScratchFolder => scratch.FullName;

    public static async Task<TestServer> StartAsync(Engine engine, Func<ServerSettings, ServerSettings>? adjust = null)
    {
        var scratch = Directory.CreateTempSubdirectory("formicary-server-");
        var settings = new ServerSettings
        {
            DataFolder = Path.Combine(scratch.FullName, "data"),
            ContentFolder = Path.Combine(scratch.FullName, "content"),
            PostgresConnection = engine == Engine.Postgres ? await PostgresCluster.CreateDatabaseAsync() : null,
        };
        var server = new TestServer(engine, adjust?.Invoke(settings) ?? settings, scratch, ownsData: true);
        await server.StartHostAsync();
        return server;
    }

    /// <summary>Another server on the same data, as a second instance behind a load balancer would be.</summary>
    public async Task<TestServer> StartSecondAsync(Func<ServerSettings, ServerSettings>? adjust = null)
    {
        var second = new TestServer(Engine, adjust?.Invoke(Settings) ?? Settings, scratch, ownsData: false);
        await second.StartHostAsync();
        return second;
    }

    /// <summary>Stops the server and starts it again on the same data, at a new port.</summary>
    public async Task RestartAsync()
    {
        await StopHostAsync();
        await StartHostAsync();
    }

    public async Task<JsonElement> GetJsonAsync(string path)
    {
        using var response = await Http.GetAsync(path);
        return await response.Content.ReadFromJsonAsync<JsonElement>();
    }

    /// <summary>Sends a comment as the game does: the text percent-encoded in the query, an empty form body.</summary>
    public async Task<HttpResponseMessage> SendAsync(string text) =>
        await Http.PostAsync("/api/bullet/send?content=" + Uri.EscapeDataString(text), new FormUrlEncodedContent([]));

    public async Task<long> SendOkAsync(string text)
    {
        using var response = await SendAsync(text);
        var reply = await response.Content.ReadFromJsonAsync<JsonElement>();
        Assert.Equal(0, reply.GetProperty("code").GetInt32());
        return reply.GetProperty("data").GetInt64();
    }

    /// <summary>The (id, content) pairs of a query, in reply order.</summary>
    public async Task<List<(long Id, string Content)>> QueryAsync(long? afterId = null)
    {
        var reply = await GetJsonAsync("/api/bullet/queryBullet" + (afterId is { } id ? "?id=" + id : ""));
        Assert.Equal(0, reply.GetProperty("code").GetInt32());
        return reply.GetProperty("data").EnumerateArray()
            .Select(c => (c.GetProperty("id").GetInt64(), c.GetProperty("content").GetString()!)).ToList();
    }

    async Task StartHostAsync()
    {
        Host = await ServerHost.StartAsync(Settings, log: Log);
        Http = new HttpClient { BaseAddress = Host.BaseAddress };
    }

    async Task StopHostAsync()
    {
        Http.Dispose();
        await Host.DisposeAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await StopHostAsync();
        if (!ownsData) return;
        if (Settings.PostgresConnection != null) await PostgresCluster.DropDatabaseAsync(Settings.PostgresConnection);
        scratch.Delete(recursive: true);
    }
}

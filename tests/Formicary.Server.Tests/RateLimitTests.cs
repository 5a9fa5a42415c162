/*
 * Tests the limit on sends per client and time window, with limits set low enough to reach in a
 * few requests. The first two tests exhaust a window and check the refusal, then the recovery. The
 * others use SendFrom to claim a client address in X-Forwarded-For, and show that the claim counts
 * only when the connection comes from a known proxy.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Formicary.Server.Tests.Support;

namespace Formicary.Server.Tests;

public class RateLimitTests
{
    [Theory, Sqlite, Postgres]
    public async Task sends_beyond_the_window_are_refused_with_429_in_the_send_shape_while_queries_still_answer(Engine engine)
    {
        await using var server = await TestServer.StartAsync(engine, s => s with { SendLimit = 3, SendWindowSeconds = 60 });
        for (var i = 0; i < 3; i++) await server.SendOkAsync("ok " + i);
        // Taken after the three allowed sends and compared at the end, to show that the refused
        // one was not stored.
        var before = await server.QueryAsync();

        using var refused = await server.SendAsync("one too many");

        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        // A missing header gives null here, and null compared with > is false, so that fails too.
        Assert.True(refused.Headers.RetryAfter?.Delta > TimeSpan.Zero);
        var reply = await refused.Content.ReadFromJsonAsync<JsonElement>();
        Assert.Equal(429, reply.GetProperty("code").GetInt32());
        // A successful send carries the new comment's id in data; a refusal carries 0.
        Assert.Equal(0, reply.GetProperty("data").GetInt64());
        Assert.Equal(before, await server.QueryAsync());
    }

    [Theory, Sqlite, Postgres]
    public async Task a_new_window_lets_the_client_send_again(Engine engine)
    {
        await using var server = await TestServer.StartAsync(engine, s => s with { SendLimit = 1, SendWindowSeconds = 1 });
        await server.SendOkAsync("first");
        using (var refused = await server.SendAsync("too soon")) Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);

        // Slightly longer than the one-second window, so that it has surely ended.
        await Task.Delay(1200);

        await server.SendOkAsync("after the window");
    }

    /// <summary>
    /// Posts one comment that claims to come from the given address and returns only the status.
    /// </summary>
    static async Task<HttpStatusCode> SendFrom(TestServer server, string client)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/api/bullet/send?content=hi") { Content = new FormUrlEncodedContent([]) };
        request.Headers.Add("X-Forwarded-For", client);
        using var response = await server.Http.SendAsync(request);
        return response.StatusCode;
    }

    [Theory, Sqlite, Postgres]
    public async Task behind_a_known_proxy_each_forwarded_client_has_its_own_window(Engine engine)
    {
        await using var server = await TestServer.StartAsync(engine, s => s with { SendLimit = 1, KnownProxies = ["127.0.0.1"] });

        Assert.Equal(HttpStatusCode.OK, await SendFrom(server, "203.0.113.1"));
        Assert.Equal(HttpStatusCode.OK, await SendFrom(server, "203.0.113.2"));
        // The limit is 1 and this address used it two requests ago; the second address did not
        // touch its window.
        Assert.Equal(HttpStatusCode.TooManyRequests, await SendFrom(server, "203.0.113.1"));
        // A proxy appends the address it saw: what the client wrote before it picks no window.
        Assert.Equal(HttpStatusCode.TooManyRequests, await SendFrom(server, "198.51.100.7, 203.0.113.1"));
    }

    /// <summary>
    /// Empty stands for no known proxies, the other for a proxy the test does not connect from. The
    /// engine attributes find this member by name and put the engine before each row, which makes
    /// two cases per engine.
    /// </summary>
    public static readonly TheoryData<string> OtherProxies = new() { "", "192.0.2.10" };

    [Theory, Sqlite(nameof(OtherProxies)), Postgres(nameof(OtherProxies))]
    public async Task a_client_that_is_no_known_proxy_cannot_pick_its_window_with_a_forwarded_header(Engine engine, string proxy)
    {
        await using var server = await TestServer.StartAsync(engine, s => s with { SendLimit = 1, KnownProxies = proxy.Length == 0 ? [] : [proxy] });

        Assert.Equal(HttpStatusCode.OK, await SendFrom(server, "203.0.113.1"));
        // Three different claims share the window of the real connection, so the first send uses
        // it up for the others.
        Assert.Equal(HttpStatusCode.TooManyRequests, await SendFrom(server, "203.0.113.2"));
        Assert.Equal(HttpStatusCode.TooManyRequests, await SendFrom(server, "203.0.113.3"));
    }
}

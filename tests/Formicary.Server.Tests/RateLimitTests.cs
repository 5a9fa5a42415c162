using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Formicary.Server.Tests.Support;

namespace Formicary.Server.Tests;

public class RateLimitTests
{
    [Fact]
    public async Task sends_beyond_the_window_are_refused_with_429_in_the_send_shape_while_queries_still_answer()
    {
        await using var server = await TestServer.StartAsync(Engine.Sqlite, s => s with { SendLimit = 3, SendWindowSeconds = 60 });
        for (var i = 0; i < 3; i++) await server.SendOkAsync("ok " + i);
        var before = await server.QueryAsync();

        using var refused = await server.SendAsync("one too many");

        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.True(refused.Headers.RetryAfter?.Delta > TimeSpan.Zero);
        var reply = await refused.Content.ReadFromJsonAsync<JsonElement>();
        Assert.Equal(429, reply.GetProperty("code").GetInt32());
        Assert.Equal(0, reply.GetProperty("data").GetInt64());
        Assert.Equal(before, await server.QueryAsync());
    }

    [Fact]
    public async Task a_new_window_lets_the_client_send_again()
    {
        await using var server = await TestServer.StartAsync(Engine.Sqlite, s => s with { SendLimit = 1, SendWindowSeconds = 1 });
        await server.SendOkAsync("first");
        using (var refused = await server.SendAsync("too soon")) Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);

        await Task.Delay(1200);

        await server.SendOkAsync("after the window");
    }

    [Fact]
    public async Task behind_a_known_proxy_each_forwarded_client_has_its_own_window()
    {
        await using var server = await TestServer.StartAsync(Engine.Sqlite, s => s with { SendLimit = 1, KnownProxies = ["127.0.0.1"] });

        async Task<HttpStatusCode> SendFrom(string client)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "/api/bullet/send?content=hi") { Content = new FormUrlEncodedContent([]) };
            request.Headers.Add("X-Forwarded-For", client);
            using var response = await server.Http.SendAsync(request);
            return response.StatusCode;
        }

        Assert.Equal(HttpStatusCode.OK, await SendFrom("203.0.113.1"));
        Assert.Equal(HttpStatusCode.OK, await SendFrom("203.0.113.2"));
        Assert.Equal(HttpStatusCode.TooManyRequests, await SendFrom("203.0.113.1"));
    }
}

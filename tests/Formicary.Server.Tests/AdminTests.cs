/*
 * Tests the admin endpoints over HTTP: when they exist, who gets in, what a notice may hold, and
 * how an operator's changes reach players. Each test starts its own server with a chosen
 * AdminToken, builds requests through the Admin helper and then reads the public board or the
 * comment query to see the real effect. The Sqlite and Postgres attributes supply the engine
 * argument, along with the rows of a named data set where one is given.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Formicary.Server.Storage;
using Formicary.Server.Tests.Support;

namespace Formicary.Server.Tests;

public class AdminTests
{
    /// <summary>
    /// Also used by the browser test. The entries in WrongTokens are near misses of this value, so
    /// they must change along with it.
    /// </summary>
    public const string Token = "a-long-test-token-0123456789";

    /// <summary>
    /// Builds a request that carries the right token unless told otherwise. Leaving the token out
    /// sends the default, while passing null sends no Authorization header at all. A body is
    /// serialized as JSON; without one the request has no content.
    /// </summary>
    static HttpRequestMessage Admin(HttpMethod method, string path, string? token = Token, object? body = null)
    {
        var request = new HttpRequestMessage(method, path);
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (body != null) request.Content = JsonContent.Create(body);
        return request;
    }

    /// <summary>
    /// The last entry is 17 characters long but only 11 without its spaces, so padding must not
    /// help a short token to count as long enough.
    /// </summary>
    public static readonly TheoryData<string?> TooShortTokens = new() { null, "", "short-token", "   short-token   " };

    /// <summary>
    /// Sends the very token the server was configured with, so the 404 comes from the setting and
    /// not from a mismatch. With no token configured, "anything" is sent instead.
    /// </summary>
    [Theory, Sqlite(nameof(TooShortTokens)), Postgres(nameof(TooShortTokens))]
    public async Task without_a_long_enough_token_the_admin_endpoints_and_page_do_not_exist(Engine engine, string? token)
    {
        await using var server = await TestServer.StartAsync(engine, s => s with { AdminToken = token });

        foreach (var path in new[] { "/api/admin/notices", "/admin" })
        {
            using var response = await server.Http.SendAsync(Admin(HttpMethod.Get, path, token ?? "anything"));
            Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        }
    }

    /// <summary>
    /// No header, one character short, one character too many, and the right letters in the wrong
    /// case: a comparison by prefix or without regard to case would let one of these in.
    /// </summary>
    public static readonly TheoryData<string?> WrongTokens = new() { null, "a-long-test-token-012345678", "a-long-test-token-0123456789x", "A-LONG-TEST-TOKEN-0123456789" };

    [Theory, Sqlite(nameof(WrongTokens)), Postgres(nameof(WrongTokens))]
    public async Task a_missing_or_wrong_token_is_refused_with_401_and_changes_nothing(Engine engine, string? token)
    {
        await using var server = await TestServer.StartAsync(engine, s => s with { AdminToken = Token });

        using var list = await server.Http.SendAsync(Admin(HttpMethod.Get, "/api/admin/notices", token));
        using var add = await server.Http.SendAsync(Admin(HttpMethod.Post, "/api/admin/notices", token, new { title = "sneaky" }));
        using var delete = await server.Http.SendAsync(Admin(HttpMethod.Delete, "/api/admin/notices/1", token));
        using var deleteComment = await server.Http.SendAsync(Admin(HttpMethod.Delete, "/api/admin/comments/1", token));

        // The status alone would not prove that nothing happened, so the comment count and the
        // notice board are compared with the seeded state as well.
        Assert.All(new[] { list, add, delete, deleteComment }, r => Assert.Equal(HttpStatusCode.Unauthorized, r.StatusCode));
        Assert.Equal(Seed.Comments.Count, (await server.QueryAsync()).Count);
        Assert.Equal("Bearer", list.Headers.WwwAuthenticate.Single().Scheme);
        // The refusal repeats its status as the code in the JSON body, so a client that reads just
        // the body sees 401 too.
        Assert.Equal(401, (await add.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("code").GetInt32());
        var board = await server.GetJsonAsync("/api/notice/board");
        Assert.Equal(["欢迎来到 Formicary"], board.GetProperty("data").EnumerateArray().Select(n => n.GetProperty("title").GetString()));
    }

    /// <summary>
    /// Follows one notice from adding to deletion. The title is sent with spaces around it and
    /// comes back trimmed, while the line break in the content is kept.
    /// </summary>
    [Theory, Sqlite, Postgres]
    public async Task an_operator_adds_lists_and_deletes_notices_and_players_see_them_newest_first(Engine engine)
    {
        await using var server = await TestServer.StartAsync(engine, s => s with { AdminToken = Token });

        using var added = await server.Http.SendAsync(Admin(HttpMethod.Post, "/api/admin/notices", body: new
        {
            title = "  Cake week  ",
            content = "Double coins on every cake.\nAll week long.",
            smallImg = "https://cdn.example.com/cake-small.png",
            bigImg = "/pictures/welcome-big.png",
        }));
        var id = (await added.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("data").GetInt64();

        var board = (await server.GetJsonAsync("/api/notice/board")).GetProperty("data").EnumerateArray().ToList();
        // EnumerateObject keeps the order of the JSON text, so this pins the order of the fields
        // as well as their names.
        Assert.Equal(["id", "title", "content", "smallImg", "bigImg"], board[0].EnumerateObject().Select(p => p.Name));
        Assert.Equal(id, board[0].GetProperty("id").GetInt64());
        Assert.Equal("Cake week", board[0].GetProperty("title").GetString());
        Assert.Equal("Double coins on every cake.\nAll week long.", board[0].GetProperty("content").GetString());
        Assert.Equal("https://cdn.example.com/cake-small.png", board[0].GetProperty("smallImg").GetString());
        // Players get a full address for a picture on this server, while the external address
        // above comes back unchanged. BaseAddress ends with a slash, hence no leading one here.
        Assert.Equal(server.Host.BaseAddress + "pictures/welcome-big.png", board[0].GetProperty("bigImg").GetString());
        Assert.Equal("欢迎来到 Formicary", board[1].GetProperty("title").GetString());

        using var listed = await server.Http.SendAsync(Admin(HttpMethod.Get, "/api/admin/notices"));
        var stored = (await listed.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("data").EnumerateArray().ToList();
        // The admin list returns the path as it was entered: the host is added for the board and
        // not stored with the notice.
        Assert.Equal("/pictures/welcome-big.png", stored[0].GetProperty("bigImg").GetString());

        using var deleted = await server.Http.SendAsync(Admin(HttpMethod.Delete, $"/api/admin/notices/{id}"));
        // A second delete of the same id finds nothing, which shows that the first one really
        // removed the row. One notice, the seeded one, must then remain on the board.
        using var again = await server.Http.SendAsync(Admin(HttpMethod.Delete, $"/api/admin/notices/{id}"));
        Assert.Equal(HttpStatusCode.OK, deleted.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, again.StatusCode);
        Assert.Single((await server.GetJsonAsync("/api/notice/board")).GetProperty("data").EnumerateArray());
    }

    [Theory, Sqlite, Postgres]
    public async Task an_operator_deletes_a_comment_and_players_no_longer_get_it(Engine engine)
    {
        await using var server = await TestServer.StartAsync(engine, s => s with { AdminToken = Token });
        var rude = await server.SendOkAsync("something rude");
        var kind = await server.SendOkAsync("something kind");

        using var deleted = await server.Http.SendAsync(Admin(HttpMethod.Delete, $"/api/admin/comments/{rude}"));
        using var again = await server.Http.SendAsync(Admin(HttpMethod.Delete, $"/api/admin/comments/{rude}"));

        Assert.Equal(HttpStatusCode.OK, deleted.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, again.StatusCode);
        // Querying from rude - 1 asks for everything newer than that id, so the deleted comment
        // would be listed here if it still existed.
        Assert.Equal([(kind, "something kind")], await server.QueryAsync(rude - 1));
    }

    /// <summary>
    /// Pairs a request body with the exact message it must get. In these raw strings \n is a JSON
    /// escape, which becomes a real line feed only when the server parses it. The address starting
    /// with // is refused although it starts with a slash, because a browser would read it as
    /// another host. The last entry is valid JSON but an array, not an object.
    /// </summary>
    public static readonly TheoryData<string, string> BadNotices = new()
    {
        { """{"title":"","content":"x"}""", "title is empty" },
        { """{"content":"no title"}""", "title is empty" },
        { """{"title":"two\nlines"}""", "title holds a control character (U+000A)" },
        { """{"title":"ok","smallImg":"javascript:alert(1)"}""", "smallImg must be an http or https address, or a path on this server starting with /" },
        { """{"title":"ok","bigImg":"//evil.example.com/x.png"}""", "bigImg must be an http or https address, or a path on this server starting with /" },
        { """{"title":"ok","bigImg":"file:///etc/passwd"}""", "bigImg must be an http or https address, or a path on this server starting with /" },
        { """{"title":"ok","smallImg":"pictures/x.png"}""", "smallImg must be an http or https address, or a path on this server starting with /" },
        { """not json""", "the body is not a notice in JSON" },
        { """["title"]""", "the body is not a notice in JSON" },
    };

    [Theory, Sqlite(nameof(BadNotices)), Postgres(nameof(BadNotices))]
    public async Task a_bad_notice_is_refused_with_400_and_not_stored(Engine engine, string json, string msg)
    {
        await using var server = await TestServer.StartAsync(engine, s => s with { AdminToken = Token });
        var request = Admin(HttpMethod.Post, "/api/admin/notices");
        // The text goes in as it stands, since serializing it would turn the malformed bodies into
        // valid JSON strings.
        request.Content = new StringContent(json, System.Text.Encoding.UTF8, "application/json");

        using var response = await server.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal(msg, (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("msg").GetString());
        Assert.Single((await server.GetJsonAsync("/api/notice/board")).GetProperty("data").EnumerateArray());
    }

    /// <summary>
    /// Covers a read with the right token, a read with a wrong one and a write, followed by a
    /// restart, before searching the log for either token.
    /// </summary>
    [Theory, Sqlite, Postgres]
    public async Task the_token_never_reaches_the_log_whether_right_or_wrong(Engine engine)
    {
        const string wrong = "a-wrong-token-that-is-long-enough";
        await using var server = await TestServer.StartAsync(engine, s => s with { AdminToken = Token });

        (await server.Http.SendAsync(Admin(HttpMethod.Get, "/api/admin/notices"))).Dispose();
        (await server.Http.SendAsync(Admin(HttpMethod.Get, "/api/admin/notices", wrong))).Dispose();
        (await server.Http.SendAsync(Admin(HttpMethod.Post, "/api/admin/notices", body: new { title = "t" }))).Dispose();
        await server.RestartAsync();

        // Without this check an empty log would pass the search below and prove nothing.
        Assert.NotEmpty(server.Log.Lines);
        Assert.DoesNotContain(server.Log.Lines, l => l.Contains(Token) || l.Contains(wrong));
    }
}

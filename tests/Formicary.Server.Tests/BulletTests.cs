/*
 * Tests the comment endpoints and the storage behind them: reply shape, ids, paging, awkward text,
 * restarts, two servers on one database, and a broken database. Tests start a server, send
 * comments with SendOkAsync, which returns the new id, and read them back newest first with
 * QueryAsync, whose optional id asks for newer comments only. Most run on both engines; settings
 * such as page size, cache time and send limit are changed where a test depends on them.
 */
using System.Net;
using System.Text.Json;
using Formicary.Server.Storage;
using Formicary.Server.Tests.Support;

namespace Formicary.Server.Tests;

public class BulletTests
{
    [Theory, Sqlite, Postgres]
    public async Task a_new_database_shows_the_seeded_comments_newest_first_in_the_exact_reply_shape(Engine engine)
    {
        await using var server = await TestServer.StartAsync(engine);

        var reply = await server.GetJsonAsync("/api/bullet/queryBullet");

        // Names are compared in document order, so reordering the reply's fields fails the test
        // just as renaming them would.
        Assert.Equal(["code", "msg", "data"], reply.EnumerateObject().Select(p => p.Name));
        Assert.Equal(0, reply.GetProperty("code").GetInt32());
        Assert.Equal(JsonValueKind.String, reply.GetProperty("msg").ValueKind);
        var comments = reply.GetProperty("data").EnumerateArray().ToList();
        Assert.All(comments, c => Assert.Equal(["id", "content"], c.EnumerateObject().Select(p => p.Name)));
        // The seed list runs from oldest to newest, so it is reversed to match the reply.
        Assert.Equal(Seed.Comments.Reverse(), comments.Select(c => c.GetProperty("content").GetString()));
        var ids = comments.Select(c => c.GetProperty("id").GetInt64()).ToList();
        Assert.Equal(ids.OrderDescending(), ids);
    }

    [Theory, Sqlite, Postgres]
    public async Task a_sent_comment_gets_the_next_id_and_a_query_with_an_id_lists_only_newer_ones(Engine engine)
    {
        await using var server = await TestServer.StartAsync(engine);
        var seeded = await server.QueryAsync();
        var newest = seeded[0].Id;

        var first = await server.SendOkAsync("第一条");
        var second = await server.SendOkAsync("second one");

        Assert.True(first > newest && second > first);
        // The id is an exclusive lower bound: asking from the first new comment returns just the
        // second, and asking from the second returns nothing. An id of 0 works like no id.
        Assert.Equal([(second, "second one"), (first, "第一条")], await server.QueryAsync(newest));
        Assert.Equal([(second, "second one")], await server.QueryAsync(first));
        Assert.Empty(await server.QueryAsync(second));
        Assert.Equal(seeded.Count + 2, (await server.QueryAsync()).Count);
        Assert.Equal(seeded.Count + 2, (await server.QueryAsync(0)).Count);
    }

    /// <summary>
    /// With a page of 3 and six comments sent, asking from ids[0] leaves five newer ones, and the
    /// reply holds the newest three of them rather than the next three. Asking from ids[3] leaves
    /// two, so the page is not filled.
    /// </summary>
    [Theory, Sqlite, Postgres]
    public async Task a_reply_holds_at_most_a_page_of_the_newest_comments_whatever_the_id(Engine engine)
    {
        await using var server = await TestServer.StartAsync(engine, s => s with { QueryPageSize = 3 });
        var ids = new List<long>();
        for (var i = 0; i < 6; i++) ids.Add(await server.SendOkAsync("comment " + i));

        var newestThree = ids.AsEnumerable().Reverse().Take(3).ToList();
        Assert.Equal(newestThree, (await server.QueryAsync()).Select(c => c.Id));
        Assert.Equal(newestThree, (await server.QueryAsync(ids[0])).Select(c => c.Id));
        Assert.Equal(newestThree.Take(2), (await server.QueryAsync(ids[3])).Select(c => c.Id));
    }

    /// <summary>
    /// Text that would show a mistake in SQL, HTML, JSON or URL handling, or in the encoding of
    /// characters outside ASCII.
    /// </summary>
    public static readonly TheoryData<string> Hostile =
    [
        "'); DROP TABLE comments; --",
        "\" OR 1=1 --",
        "<script>alert('x')</script>",
        "{\"code\":0}",
        "100% & more + plus = equals ? question # hash",
        "emoji 🐜🍰 and 中文 and עברית",
        "back\\slash and 'quotes' \"both\"",
    ];

    [Theory, Sqlite, Postgres]
    public async Task hostile_text_is_stored_and_returned_exactly_as_sent(Engine engine)
    {
        await using var server = await TestServer.StartAsync(engine);
        var sent = new List<(long, string)>();
        foreach (var text in Hostile) sent.Add((await server.SendOkAsync(text), text));

        // The comments are sent one after another, so the first has the lowest id, and starting
        // one below it returns the whole set without the seeded ones.
        var back = await server.QueryAsync(sent[0].Item1 - 1);

        Assert.Equal(sent.AsEnumerable().Reverse(), back);
        Assert.Equal(Seed.Comments.Count + Hostile.Count, (await server.QueryAsync()).Count);
    }

    [Theory, Sqlite, Postgres]
    public async Task comments_and_notices_survive_a_restart_and_the_seed_is_not_repeated(Engine engine)
    {
        await using var server = await TestServer.StartAsync(engine);
        var id = await server.SendOkAsync("kept across restarts");
        var before = await server.QueryAsync();

        await server.RestartAsync();

        // The earlier list holds the seeded comments and the new one, so this fails both when a
        // comment is lost and when the seed is written again.
        Assert.Equal(before, await server.QueryAsync());
        Assert.Equal((id, "kept across restarts"), (await server.QueryAsync())[0]);
        var notices = await server.GetJsonAsync("/api/notice/board");
        Assert.Single(notices.GetProperty("data").EnumerateArray());
    }

    [Theory, Sqlite, Postgres]
    public async Task two_servers_on_one_database_see_each_others_comments_in_one_ordered_stream(Engine engine)
    {
        // With no cache time, neither server answers from an older reading. The raised limit keeps
        // the 40 sends, 20 to each server, from being refused as too many.
        await using var a = await TestServer.StartAsync(engine, s => s with { CacheMilliseconds = 0, SendLimit = 1000 });
        await using var b = await a.StartSecondAsync();

        // Both servers take sends at once, as two instances behind a balancer would.
        var sends = Enumerable.Range(0, 40).Select(i => (i % 2 == 0 ? a : b).SendOkAsync("from " + i)).ToList();
        // ToList has already started the sends, so they overlap; waiting for them here makes sure
        // both queries below see the finished set.
        var ids = await Task.WhenAll(sends);

        var seenByA = await a.QueryAsync();
        var seenByB = await b.QueryAsync();
        Assert.Equal(seenByA, seenByB);
        Assert.Equal(ids.Length, ids.Distinct().Count());
        // xUnit takes the larger set first: the ids handed out to the senders must all be found in
        // the list.
        Assert.Subset(seenByA.Select(c => c.Id).ToHashSet(), ids.ToHashSet());
        Assert.Equal(seenByA.Select(c => c.Id).OrderDescending(), seenByA.Select(c => c.Id));
    }

    [Theory, Sqlite, Postgres]
    public async Task a_second_server_sees_a_new_comment_within_its_cache_time(Engine engine)
    {
        await using var a = await TestServer.StartAsync(engine, s => s with { CacheMilliseconds = 200 });
        await using var b = await a.StartSecondAsync();
        // This query also fills b's cache before a gets the new comment. Without it, b would have
        // nothing old to show and the test would not exercise the expiry.
        var newest = (await b.QueryAsync())[0].Id;

        var id = await a.SendOkAsync("hello from a");
        Assert.Equal([(id, "hello from a")], await a.QueryAsync(newest));
        // Waits 100 ms longer than the 200 ms cache time. The sending server has to show its own
        // comment at once, without this wait.
        await Task.Delay(300);

        Assert.Equal([(id, "hello from a")], await b.QueryAsync(newest));
    }

    [Fact]
    public async Task a_failing_database_answers_503_in_the_reply_shape_without_detail()
    {
        // The cache is off so that the query has to reach the database instead of being answered
        // from memory.
        await using var server = await TestServer.StartAsync(Engine.Sqlite, s => s with { CacheMilliseconds = 0 });
        // Another program could do this to the file; the server must not tell what broke.
        await using (var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + server.Settings.SqlitePath))
        {
            await connection.OpenAsync();
            await using var drop = connection.CreateCommand();
            drop.CommandText = "DROP TABLE comments";
            await drop.ExecuteNonQueryAsync();
        }

        using var response = await server.Http.GetAsync("/api/bullet/queryBullet");
        var body = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
        // The whole body is compared, so any added detail such as a table name or an exception
        // text would fail. The data field stays an empty array, which keeps the shape clients
        // parse.
        Assert.Equal("""{"code":503,"msg":"storage unavailable, try again later","data":[]}""", body);
    }
}

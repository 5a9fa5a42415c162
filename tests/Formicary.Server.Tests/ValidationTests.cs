/*
 * Sends comments and queries over HTTP to a server started for each test case and checks what is
 * refused and what is stored. Malformed targets go through RawHttp, which puts the percent-escapes
 * on the wire as written; the rest use the client of TestServer. A refusal must carry both an HTTP
 * status and, where the body is read, the reply's own msg, and accepted text is read back by id
 * through QueryAsync.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Formicary.Server.Tests.Support;

namespace Formicary.Server.Tests;

public class ValidationTests
{
    /// <summary>
    /// Values are already percent-encoded and go into the target as they stand. %E3%80%80 is the
    /// ideographic space U+3000, so that row is blank once trimmed. The ant is four bytes but one
    /// character, so 61 of them are one over the bound of 60. The last four rows fail to decode in
    /// different ways: a byte UTF-8 does not allow, a three-byte sequence cut after two, a non-hex
    /// digit, and an escape with one digit.
    /// </summary>
    public static readonly TheoryData<string, string> Refused = new()
    {
        { "", "comment is empty" },
        { "%20%20%E3%80%80", "comment is empty" },
        { new string('a', 61), "comment is longer than 60 characters" },
        { string.Concat(Enumerable.Repeat("%F0%9F%90%9C", 61)), "comment is longer than 60 characters" },
        { "line%0Abreak", "comment holds a control character (U+000A)" },
        { "nul%00", "comment holds a control character (U+0000)" },
        { "bell%07", "comment holds a control character (U+0007)" },
        { "%E2%80%AEreversed", "comment holds a control character (U+202E)" },
        { "line%E2%80%A8separator", "comment holds a control character (U+2028)" },
        { "bad%FFutf8", "comment is not valid UTF-8" },
        { "half%E4%BD", "comment is not valid UTF-8" },
        { "broken%G1escape", "comment is not valid UTF-8" },
        { "trailing%2", "comment is not valid UTF-8" },
    };

    [Theory, Sqlite(nameof(Refused)), Postgres(nameof(Refused))]
    public async Task a_bad_comment_is_refused_with_400_in_the_send_shape_and_nothing_is_stored(Engine engine, string encoded, string msg)
    {
        await using var server = await TestServer.StartAsync(engine);
        // The list is taken before the send and compared whole afterwards, so the test does not
        // depend on a new server starting empty.
        var before = await server.QueryAsync();

        var (status, body) = await RawHttp.SendAsync(server.Host.BaseAddress, "POST", "/api/bullet/send?content=" + encoded);

        Assert.Equal(400, status);
        var reply = JsonDocument.Parse(body).RootElement;
        Assert.Equal(400, reply.GetProperty("code").GetInt32());
        Assert.Equal(msg, reply.GetProperty("msg").GetString());
        // A successful send returns the new id in data; a refusal keeps the field as the number 0,
        // so a reader of the send shape can still parse it.
        Assert.Equal(0, reply.GetProperty("data").GetInt64());
        Assert.Equal(before, await server.QueryAsync());
    }

    /// <summary>
    /// Zero and two values are the cases on either side of one. The form body is empty in both, so
    /// the query string alone decides.
    /// </summary>
    public static readonly TheoryData<string, string> NotOneContent = new()
    {
        { "/api/bullet/send", "content must be given once" },
        { "/api/bullet/send?content=a&content=b", "content must be given once" },
    };

    [Theory, Sqlite(nameof(NotOneContent)), Postgres(nameof(NotOneContent))]
    public async Task a_send_without_exactly_one_content_is_refused(Engine engine, string path, string msg)
    {
        await using var server = await TestServer.StartAsync(engine);

        using var response = await server.Http.PostAsync(path, new FormUrlEncodedContent([]));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal(msg, (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("msg").GetString());
    }

    /// <summary>
    /// The last value is a whole number, but its 23 digits do not fit a 64-bit id, so overflow must
    /// give the same refusal as letters or a fraction.
    /// </summary>
    public static readonly TheoryData<string> NotWholeIds = new() { "abc", "1.5", "99999999999999999999999" };

    [Theory, Sqlite(nameof(NotWholeIds)), Postgres(nameof(NotWholeIds))]
    public async Task a_query_with_an_id_that_is_not_a_whole_number_is_refused_with_an_empty_list(Engine engine, string id)
    {
        await using var server = await TestServer.StartAsync(engine);

        using var response = await server.Http.GetAsync("/api/bullet/queryBullet?id=" + id);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        // The body is compared as exact text, which also fixes the field order, the spacing and
        // data being an empty list rather than 0 or null.
        Assert.Equal("""{"code":400,"msg":"id must be one whole number","data":[]}""", await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Sixty Chinese characters are 180 UTF-8 bytes, and sixty ants are 240 bytes or 120 UTF-16
    /// units; both must pass a bound of 60.
    /// </summary>
    [Theory, Sqlite, Postgres]
    public async Task text_is_trimmed_and_counted_in_characters_not_bytes_or_utf16_units(Engine engine)
    {
        await using var server = await TestServer.StartAsync(engine);
        var chinese = string.Concat(Enumerable.Repeat("蚂", 60));
        var ants = string.Concat(Enumerable.Repeat("🐜", 60));

        var trimmed = await server.SendOkAsync("  \u3000hello ants\t ");
        var sixtyChinese = await server.SendOkAsync(chinese);
        var sixtyEmoji = await server.SendOkAsync(ants);

        // The id given to a query is exclusive, so asking after trimmed - 1 brings back the first
        // comment sent here as well as the two that follow.
        var stored = (await server.QueryAsync(trimmed - 1)).ToDictionary(c => c.Id, c => c.Content);
        Assert.Equal("hello ants", stored[trimmed]);
        Assert.Equal(chinese, stored[sixtyChinese]);
        Assert.Equal(ants, stored[sixtyEmoji]);
    }

    /// <summary>
    /// Five characters pass and six fail, which shows that the setting replaces the default and
    /// that the bound itself is allowed.
    /// </summary>
    [Theory, Sqlite, Postgres]
    public async Task the_length_bound_is_a_setting(Engine engine)
    {
        await using var server = await TestServer.StartAsync(engine, s => s with { MaxCommentLength = 5 });

        await server.SendOkAsync("12345");
        using var response = await server.SendAsync("123456");

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Theory, Sqlite, Postgres]
    public async Task a_request_body_over_the_bound_is_refused_before_it_is_read_whole(Engine engine)
    {
        await using var server = await TestServer.StartAsync(engine);

        // The comment in the query is valid, so the size of the body is the one reason left for a
        // refusal.
        using var response = await server.Http.PostAsync("/api/bullet/send?content=hi",
            new ByteArrayContent(new byte[ServerApp.MaxRequestBodyBytes * 4]));

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
    }
}

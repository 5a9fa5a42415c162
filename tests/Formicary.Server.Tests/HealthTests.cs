/*
 * Starts a fresh server for each test and asks it over real HTTP whether it is well. The first two
 * tests hold /health against /health/live: with a database both answer, and once the database is
 * dropped only the live address still reports OK. The third follows the picture addresses on the
 * notice board back to the server and checks what comes out.
 */
using System.Net;
using Formicary.Server.Tests.Support;

namespace Formicary.Server.Tests;

public class HealthTests
{
    [Theory, Sqlite, Postgres]
    public async Task health_is_ok_while_the_database_answers(Engine engine)
    {
        await using var server = await TestServer.StartAsync(engine);

        using var health = await server.Http.GetAsync("/health");
        using var live = await server.Http.GetAsync("/health/live");

        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        Assert.Equal("Healthy", await health.Content.ReadAsStringAsync());
        Assert.Equal("ok", await live.Content.ReadAsStringAsync());
    }

    [Theory, Postgres]
    public async Task health_is_503_when_the_database_is_gone(Engine engine)
    {
        await using var server = await TestServer.StartAsync(engine);

        // Drops the database under the running server. The drop is forced, so connections the
        // server still holds do not block it.
        await PostgresCluster.DropDatabaseAsync(server.Settings.PostgresConnection!);

        using var health = await server.Http.GetAsync("/health");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
        using var live = await server.Http.GetAsync("/health/live");
        Assert.Equal(HttpStatusCode.OK, live.StatusCode);
    }

    [Fact]
    public async Task the_welcome_notice_pictures_are_served_by_the_server_itself_as_png()
    {
        await using var server = await TestServer.StartAsync(Engine.Sqlite);
        var board = await server.GetJsonAsync("/api/notice/board");
        // A new server's board already holds the welcome notice, so index 0 exists without any
        // setup.
        var notice = board.GetProperty("data")[0];

        foreach (var address in new[] { notice.GetProperty("smallImg").GetString()!, notice.GetProperty("bigImg").GetString()! })
        {
            Assert.StartsWith(server.Host.BaseAddress.ToString(), address);
            using var response = await server.Http.GetAsync(address);
            var bytes = await response.Content.ReadAsByteArrayAsync();
            Assert.Equal("image/png", response.Content.Headers.ContentType?.MediaType);
            // The content type is only a label, so the body must also begin with the PNG
            // signature, 89 50 4E 47.
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
        }
    }
}

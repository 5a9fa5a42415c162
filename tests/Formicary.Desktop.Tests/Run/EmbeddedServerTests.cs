/*
 * Checks the three ways EmbeddedServer is used: started without an address, given an address, and
 * begun but never needed. Starting it publishes the addresses in the static
 * OnlineSettings.Current, which the game reads, and disposing it sets that back to null. The tests
 * with a server of their own work in a scratch data folder, which can go only after the server and
 * its database connections are closed.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Formicary.Desktop;
using Formicary.Engine.Hosting;
using Formicary.Engine.Services;
using Formicary.Game.Online;

namespace Formicary.Desktop.Tests.Run;

public class EmbeddedServerTests
{
    [Fact]
    public async Task without_a_server_address_the_game_starts_its_own_on_loopback_with_the_database_and_content_in_its_data_folder()
    {
        var scratch = Directory.CreateTempSubdirectory("formicary-embedded-");
        using var fixture = new EngineFixture();
        var engine = fixture.Host;
        Application.PersistentDataPath = scratch.FullName;
        Directory.CreateDirectory(ContentSetup.ServerContentFolder);
        // The smallest manifest that can be told apart when it comes back over HTTP, which shows
        // that this very folder is served.
        File.WriteAllText(Path.Combine(ContentSetup.ServerContentFolder, "Version.txt"), """{"resources":{}}""");
        var server = EmbeddedServer.Start(null);
        // Kept in a local, because the static is null again once the server is disposed.
        var online = OnlineSettings.Current!;
        try
        {
            Assert.StartsWith("http://127.0.0.1:", online.WebServiceAddress);
            Assert.Contains($"Server: embedded at {online.WebServiceAddress} (database {Path.Combine(scratch.FullName, "server.db")})", fixture.Lines.Select(l => l.Line));
            using var http = new HttpClient();
            var comments = await http.GetFromJsonAsync<JsonElement>(online.WebServiceAddress + "/api/bullet/queryBullet");
            // Code 0 from a real query shows that the database answers, not merely that the port
            // is open.
            Assert.Equal(0, comments.GetProperty("code").GetInt32());
            Assert.Equal("""{"resources":{}}""", await http.GetStringAsync(online.ContentFolderAddress + "Version.txt"));
            Assert.True(File.Exists(Path.Combine(scratch.FullName, "server.db")));
        }
        finally
        {
            // The test may go on on another thread after an await: it enters its host again.
            using (engine.Enter())
            {
                server.Dispose();
                Assert.Null(OnlineSettings.Current);
            }
            // Pooled connections keep server.db open after the server has gone, and on Windows an
            // open file cannot be deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            scratch.Delete(true);
        }
    }

    [Fact]
    public void a_server_address_is_used_as_given_and_nothing_is_started()
    {
        using var fixture = new EngineFixture();
        using (EmbeddedServer.Start("https://game.example.com"))
        {
            Assert.Equal("https://game.example.com", OnlineSettings.Current?.WebServiceAddress);
            Assert.Equal("https://game.example.com/privacy", OnlineSettings.Current?.PrivacyPageAddress);
            // Ends in a slash, as file names such as Version.txt are appended to it directly.
            Assert.Equal("https://game.example.com/Resources/AssetBundles/Android/", OnlineSettings.Current?.ContentFolderAddress);
        }
        Assert.Null(OnlineSettings.Current);
    }

    [Fact]
    public void a_server_begun_and_never_needed_is_called_off_at_the_end_without_a_word()
    {
        var scratch = Directory.CreateTempSubdirectory("formicary-embedded-");
        using var fixture = new EngineFixture();
        Application.PersistentDataPath = scratch.FullName;
        Directory.CreateDirectory(ContentSetup.ServerContentFolder);
        try
        {
            // Begin returns without waiting for the server, so this Dispose may meet it half
            // started. Calling it off must leave neither an error nor the line that announces a
            // running server.
            EmbeddedServer.Begin(null).Dispose();

            Assert.Null(OnlineSettings.Current);
            Assert.Empty(fixture.Errors);
            Assert.DoesNotContain(fixture.Lines, l => l.Line.StartsWith("Server: embedded at", StringComparison.Ordinal));
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            scratch.Delete(true);
        }
    }
}

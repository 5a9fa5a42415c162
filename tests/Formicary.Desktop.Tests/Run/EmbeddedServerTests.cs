using System.Net.Http.Json;
using System.Text.Json;
using Formicary.Desktop;
using Formicary.Engine.Services;
using Formicary.Game.Online;

namespace Formicary.Desktop.Tests.Run;

public class EmbeddedServerTests
{
    [Fact]
    public async Task without_a_server_address_the_game_starts_its_own_on_loopback_with_the_database_and_content_in_its_data_folder()
    {
        var scratch = Directory.CreateTempSubdirectory("formicary-embedded-");
        var before = Application.PersistentDataPath;
        var lines = new List<string>();
        void Listen(LogLevel level, string line) => lines.Add(line);
        Log.Written += Listen;
        try
        {
            Application.PersistentDataPath = scratch.FullName;
            Directory.CreateDirectory(ContentSetup.ContentFolder);
            await File.WriteAllTextAsync(Path.Combine(ContentSetup.ContentFolder, "Version.txt"), """{"resources":{}}""");

            using (var server = EmbeddedServer.Start(null))
            {
                var address = OnlineSettings.Current!.WebServiceAddress;
                Assert.StartsWith("http://127.0.0.1:", address);
                Assert.Contains($"Server: embedded at {address} (database {Path.Combine(scratch.FullName, "server.db")})", lines);
                using var http = new HttpClient();
                var comments = await http.GetFromJsonAsync<JsonElement>(address + "/api/bullet/queryBullet");
                Assert.Equal(0, comments.GetProperty("code").GetInt32());
                Assert.Equal("""{"resources":{}}""", await http.GetStringAsync(OnlineSettings.Current.ContentFolderAddress + "Version.txt"));
                Assert.True(File.Exists(Path.Combine(scratch.FullName, "server.db")));
            }

            Assert.Null(OnlineSettings.Current);
        }
        finally
        {
            Log.Written -= Listen;
            Application.PersistentDataPath = before;
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            scratch.Delete(true);
        }
    }

    [Fact]
    public void a_server_address_is_used_as_given_and_nothing_is_started()
    {
        using (EmbeddedServer.Start("https://game.example.com"))
        {
            Assert.Equal("https://game.example.com", OnlineSettings.Current?.WebServiceAddress);
            Assert.Equal("https://game.example.com/privacy", OnlineSettings.Current?.PrivacyPageAddress);
            Assert.Equal("https://game.example.com/Resources/AssetBundles/Android/", OnlineSettings.Current?.ContentFolderAddress);
        }
        Assert.Null(OnlineSettings.Current);
    }
}

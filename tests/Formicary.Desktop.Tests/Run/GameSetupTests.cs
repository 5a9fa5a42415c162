using Formicary.Desktop;
using Formicary.Engine.Scenes;
using Formicary.Engine.Services;
using Formicary.Game.Online;
using Formicary.Game.Scenes;
using Formicary.Game.Startup;

namespace Formicary.Desktop.Tests.Run;

// The set-up's console sink writes what the console tests read.
[Collection(ConsoleTestsCollection.Name)]
public sealed class GameSetupTests : IDisposable
{
    const string ServerUp = "Server: embedded at ";
    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("formicary-setup-");

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        data.Delete(true);
    }

    [Fact]
    public void a_window_start_shows_its_first_frame_before_its_server_begins_and_the_update_still_reaches_the_game()
    {
        using var fixture = new EngineFixture();
        var (line, _) = CommandLine.Parse(["--ads", "instant"]);
        using var setup = GameSetup.StartLog(line!, data.FullName);
        setup.PrepareGame(fixture.Host, line!, beginServer: false);
        // A player who agreed at an earlier start: the update starts at once, from a message of the first frame.
        Preferences.SetString(init.AgreeKey, init.AgreeKey);

        setup.LoadScene(StartupScene.Name);
        fixture.Host.RunFrame();
        Assert.DoesNotContain(fixture.Lines, l => l.Line.StartsWith(ServerUp, StringComparison.Ordinal));

        // As the window loop does once the first frame is shown; the update waits for it where it reads the address.
        setup.BeginServer();
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (SceneManager.ActiveScene.Name != GameScene.Name && DateTime.UtcNow < deadline)
        {
            fixture.Host.RunFrame();
            Thread.Sleep(1);
        }

        Assert.Equal(GameScene.Name, SceneManager.ActiveScene.Name);
        Assert.StartsWith("http://127.0.0.1:", OnlineSettings.Current?.WebServiceAddress);
        Assert.Single(fixture.Lines, l => l.Line.StartsWith(ServerUp, StringComparison.Ordinal));
    }
}

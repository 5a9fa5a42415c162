using Formicary.Desktop.Host;
using Formicary.Engine.Hosting;
using Formicary.Engine.Scenes;
using Formicary.Engine.Services;
using Formicary.Game;
using Formicary.Game.Online;
using Formicary.Game.Save;
using Formicary.Game.Scenes;
using Formicary.Game.Startup;

namespace Formicary.Desktop;

/// <summary>
/// What both runs set up in their engine host before the first scene loads, and take down after: the
/// data folder, the log's sinks, the desktop host application, the quit signals, the content, the
/// game's server and the game.
/// </summary>
public sealed class GameSetup : IDisposable
{
    const string LogFileName = "formicary.log";

    readonly List<IDisposable> parts = new();
    EmbeddedServer? server;
    string? serverAddress;

    GameSetup(bool popups) => Storage = new StorageReport(popups);

    /// <summary>What could not be written in the data folder during the run.</summary>
    public StorageReport Storage { get; }

    public static GameSetup Prepare(EngineHost host, CommandLine line, string dataPath)
    {
        var setup = StartLog(line, dataPath);
        setup.PrepareGame(host, line, beginServer: true);
        return setup;
    }

    /// <summary>
    /// The first part of <see cref="Prepare"/>: the data folder and the log's sinks, so that whatever
    /// runs beside <see cref="PrepareGame"/> (a window opening) logs to them.
    /// </summary>
    public static GameSetup StartLog(CommandLine line, string dataPath)
    {
        var setup = new GameSetup(popups: !line.Headless);
        Application.PersistentDataPath = dataPath;
        Screen.SafeInsets = line.SafeInsets;
        setup.parts.Add(Log.AddSink(new ConsoleLogSink()));
        var fileLog = new FileLogSink(Path.Combine(dataPath, LogFileName));
        setup.parts.Add(fileLog);
        setup.parts.Add(Log.AddSink(fileLog));
        return setup;
    }

    /// <summary>
    /// The rest of <see cref="Prepare"/>, inside the host on the calling thread: the host application,
    /// the quit signals, the content, the game's server (unless <paramref name="beginServer"/> is false:
    /// then it begins with <see cref="BeginServer"/>, or when the game first needs it) and the game. It may
    /// run on a thread of its own while nothing else uses the host.
    /// </summary>
    public void PrepareGame(EngineHost host, CommandLine line, bool beginServer)
    {
        var dataPath = Application.PersistentDataPath;
        // Taken down before the log, so the last analytics are written and any failure is logged.
        parts.Add(DesktopHost.Install(line));
        parts.Add(QuitSignals.Install(host));
        KillPoint.Install();
        if (StorageReport.Check(dataPath, PlayerData.FileName) is { } folderProblem) Storage.Report(folderProblem);
        // Coming up takes the server long, so it starts first, on threads of its own. It serves the
        // content checked next only to requests, and none comes before the game reads its address.
        serverAddress = line.Server;
        if (beginServer) BeginServer();
        // A direct start of the game scene has no content update to bring the content in.
        if (ContentSetup.EnsureContent(direct: line.Scene == GameScene.Name) is { } contentProblem) Storage.Report(contentProblem);
        FormicaryGame.Install();
        // A window has a player to answer the consent panels; a headless run has nobody to ask.
        var startup = line.Headless ? StartupSettings.Automated : StartupSettings.Player;
        StartupSettings.Current = startup;
        if (!line.Headless) BrowserOpener.Install();
        PlayerData.Instance.SaveFailed += Storage.Report;
    }

    /// <summary>Starts the game's server on threads of its own, unless it has begun; on the host's thread.</summary>
    public void BeginServer()
    {
        if (server != null) return;
        server = EmbeddedServer.Begin(serverAddress);
        parts.Add(server);
    }

    /// <summary>
    /// Loads the first scene. The scene's online parts and the content update read the server's address
    /// (or, when it did not start, the content's folder) when they start: a server already begun is waited
    /// for here; one not begun yet begins and is waited for where its address is first read.
    /// </summary>
    public void LoadScene(string name)
    {
        if (server != null) ServerReady();
        else OnlineSettings.Pending = () =>
        {
            BeginServer();
            ServerReady();
        };
        SceneManager.Load(name);
    }

    void ServerReady()
    {
        server!.Ready();
        StartupSettings.Current = StartupSettings.Current with { LocalContentAddress = server.LocalContentAddress };
    }

    /// <summary>Takes the parts down, the last set up first.</summary>
    public void Dispose()
    {
        for (var i = parts.Count - 1; i >= 0; i--) parts[i].Dispose();
        parts.Clear();
    }
}

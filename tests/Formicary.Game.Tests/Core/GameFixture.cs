
using Formicary.Engine.Hosting;
using Formicary.Engine.Scenes;
using Formicary.Engine.Services;
using Formicary.Game.Save;
using Formicary.Game;
using Formicary.Game.Scenes;

namespace Formicary.Game.Tests.Core;

/// <summary>
/// A fresh headless engine with an empty data folder, fresh game singletons, a fixed clock and the
/// log lines written while it lives. Quarter-second frames keep the clocks exact in binary.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public static readonly DateTimeOffset Y2001 = new(2001, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public readonly HeadlessPlatform Platform;
    public readonly EngineHost Host;
    public readonly FixedClock Clock = new(Y2001);
    public readonly string DataDir;
    public readonly List<(LogLevel Level, string Line)> Lines = new();

    readonly float frameTime;
    bool ownsData = true;

    /// <param name="startTime">The platform's real time at the start, for a game left running long.</param>
    public GameFixture(float frameTime = 0.25f, double startTime = 0)
        : this(frameTime, startTime, Path.Combine(Path.GetTempPath(), "formicary-game-tests", Guid.NewGuid().ToString("N")))
    {
    }

    GameFixture(float frameTime, double startTime, string dataDir)
    {
        this.frameTime = frameTime;
        Platform = new HeadlessPlatform(frameTime, startTime: startTime);
        Host = new EngineHost(Platform);
        DataDir = dataDir;
        Directory.CreateDirectory(DataDir);
        Application.PersistentDataPath = DataDir;
        GameTime.Clock = Clock;
        FormicaryGame.Install();
        Log.Written += OnLog;
    }

    public string SavePath => Path.Combine(DataDir, "playerData.d");

    public string BackupPath => SavePath + ".bak";

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Line);

    /// <summary>Files of the data folder other than the save and its backup.</summary>
    public string[] OtherFiles() => Directory.GetFiles(DataDir)
        .Where(f => f != SavePath && f != BackupPath)
        .Select(Path.GetFileName)
        .Order()
        .ToArray()!;

    /// <summary>Loads the scene "Game" as the desktop game does.</summary>
    public void LoadGameScene() => SceneManager.Load(GameScene.Name);

    void OnLog(LogLevel level, string line) => Lines.Add((level, line));

    /// <summary>
    /// Ends this game as a player closing it does (the quit saves) and starts a fresh engine on the same
    /// data folder, which the new fixture then owns. The game scene is not loaded yet.
    /// </summary>
    public GameFixture Restart()
    {
        Host.Quit();
        ownsData = false;
        Dispose();
        return new GameFixture(frameTime, 0, DataDir);
    }

    public void Dispose()
    {
        Host.Context.Log.Written -= OnLog;
        Host.Dispose();
        if (!ownsData) return;
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
    }
}

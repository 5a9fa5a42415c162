using Formicary.Engine.Hosting;
using Formicary.Engine.Hosting.Bridge;
using Formicary.Engine.Resources;
using Formicary.Engine.Scenes;
using Formicary.Engine.Services;
using Formicary.Game;
using Formicary.Game.Save;
using Formicary.Game.Scenes;

namespace Formicary.Testing;

/// <summary>
/// The game on a fresh headless engine: an empty data folder of its own, the game's components and
/// scenes, a fixed clock, a recording host application on the bridge (the game reports analytics to
/// it) and the lines it logs (the test fails on an error line it did not expect).
/// Quarter-second frames keep the clocks exact in binary.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public static readonly DateTimeOffset Y2001 = new(2001, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public readonly EngineFixture Engine;
    public readonly FixedClock Clock = new(Y2001);
    public readonly RecordingHost Bridge = new();
    public readonly string DataDir;

    /// <param name="startTime">The platform's real time at the start, for a game left running long.</param>
    public GameFixture(float frameTime = 0.25f, int width = 1080, int height = 1920, double startTime = 0)
        : this(new EngineFixture(frameTime, width, height, startTime))
    {
    }

    /// <summary>The game on another platform, a window's for example.</summary>
    public GameFixture(IPlatform platform)
        : this(new EngineFixture(platform))
    {
    }

    bool ownsData = true;

    GameFixture(EngineFixture engine, string? dataDir = null)
    {
        Engine = engine;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "formicary-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Application.PersistentDataPath = DataDir;
        GameTime.Clock = Clock;
        FormicaryGame.Install();
        HostBridge.Host = Bridge;
    }

    public HeadlessPlatform Platform => Engine.Platform;

    public EngineHost Host => Engine.Host;

    public LogCapture Logged => Engine.Logged;

    public IReadOnlyList<(LogLevel Level, string Line)> Lines => Engine.Lines;

    public List<string> Errors => Engine.Errors;

    public string SavePath => Path.Combine(DataDir, "playerData.d");

    public string BackupPath => SavePath + ".bak";

    /// <summary>Where the game keeps its content bundles in the data folder.</summary>
    public string BundleFolder => Path.Combine(DataDir, "Resources", "AssetBundles");

    /// <summary>Error lines that contain <paramref name="fragment"/> are what the test provokes.</summary>
    public void ExpectError(string fragment) => Engine.ExpectError(fragment);

    /// <summary>Files of the data folder other than the save and its backup.</summary>
    public string[] OtherFiles() => Directory.GetFiles(DataDir)
        .Where(f => f != SavePath && f != BackupPath)
        .Select(Path.GetFileName)
        .Order()
        .ToArray()!;

    /// <summary>Puts the content the game ships into the data folder, as its first run does.</summary>
    public void InstallShippedContent() => ShippedContent.Output.Install(BundleFolder, Path.Combine(DataDir, BuiltinResources.FolderName));

    /// <summary>Loads the scene "Game" as the desktop game does.</summary>
    public void LoadGameScene() => SceneManager.Load(GameScene.Name);

    /// <summary>
    /// Ends this game as a player closing it does (the quit saves) and starts the game again on a fresh
    /// engine and the same data folder, which the new fixture then owns. The game scene is not loaded
    /// yet. Without <paramref name="platform"/>, a headless one with this one's frame time and screen.
    /// </summary>
    public GameFixture Restart(IPlatform? platform = null)
    {
        Host.Quit();
        return StartAgain(platform);
    }

    /// <summary>
    /// Ends this game as a kill does, with no quit save (what is on disk stays as the last write left
    /// it), and starts it again as <see cref="Restart"/> does.
    /// </summary>
    public GameFixture Kill(IPlatform? platform = null) => StartAgain(platform);

    GameFixture StartAgain(IPlatform? platform)
    {
        platform ??= new HeadlessPlatform(Platform.FrameTime, (int)Platform.ScreenSize.X, (int)Platform.ScreenSize.Y);
        ownsData = false;
        Dispose();
        return new GameFixture(new EngineFixture(platform), DataDir);
    }

    public void Dispose()
    {
        try { Engine.Dispose(); }
        finally
        {
            if (ownsData)
            {
                try { Directory.Delete(DataDir, recursive: true); }
                catch (IOException) { }
            }
        }
    }
}

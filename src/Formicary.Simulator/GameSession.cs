using System.Numerics;
using Formicary.Content.Build;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Hosting.Bridge;
using Formicary.Engine.Resources;
using Formicary.Engine.Scenes;
using Formicary.Engine.Services;
using Formicary.Engine.UI;
using Formicary.Game;
using Formicary.Game.Ads;
using Formicary.Game.Core;
using Formicary.Game.Save;
using Formicary.Game.Scenes;
using Formicary.Game.UI;
using Formicary.Game.World;
using Proto;

namespace Formicary.Simulator;

/// <summary>
/// One player's game on the headless host: the real game scene with the given content, in a data
/// folder of its own, on a clock that follows the simulated time. The player reaches it only as a
/// player does: by pressing what the screen shows, watching videos and leaving the game for a while.
/// </summary>
public sealed class GameSession : IDisposable
{
    readonly string dataDir;
    readonly SessionSettings settings;
    readonly SimClock clock = new();
    readonly VideoHost videos;
    readonly List<string> cleared = new();
    int starts;
    HeadlessPlatform platform = null!;
    EngineHost host = null!;
    double played;
    double away;
    ulong earned;

    GameSession(ContentOutput content, SessionSettings settings)
    {
        this.settings = settings;
        videos = new VideoHost(settings.VideoSeconds);
        dataDir = Path.Combine(ScratchRoot(), "formicary-sim", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        content.Install(Path.Combine(dataDir, "Resources", "AssetBundles"), Path.Combine(dataDir, "BuiltinResources"));
        if (settings.StartSave != null) SaveFile.Write(dataDir + "/playerData.d", settings.StartSave);
        Boot();
    }

    // The game saves within a second of every purchase and pass, with a flush to disk; in memory
    // (where the system has a memory folder) those writes cost the simulation next to nothing.
    static string ScratchRoot() => Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();

    /// <summary>A first start of the game with this content.</summary>
    public static GameSession Start(ContentOutput content, SessionSettings settings) => new(content, settings);

    /// <summary>Seconds the game has run (the sum over every start).</summary>
    public double PlayedSeconds => played;

    /// <summary>Seconds spent away from the game.</summary>
    public double AwaySeconds => away;

    public float Step => settings.Step;

    /// <summary>Error lines the game logged, by text, with how often each came.</summary>
    public Dictionary<string, int> Errors { get; } = new(StringComparer.Ordinal);

    public VideoHost Videos => videos;

    /// <summary>Coins paid into the wallet so far, by ants and rewards alike.</summary>
    public ulong EarnedCoins => earned;

    /// <summary>Levels cleared since the caller last emptied the list, in order.</summary>
    public List<string> Cleared => cleared;

    /// <summary>The level whose stage is loaded, or none.</summary>
    public string? OnStage => World ? World.CurStageCtrl?.LevelSaveData.LevelId : null;

    public UIManager Ui => UIManager.Instance;

    public MainUI Hud => Ui.MainUi!;

    public MapDataCtrl Map => PlayerData.Instance.MapDataCtrl;

    public WorldCtrl World => WorldCtrl.Instance;

    public ulong Coins => PlayerData.Instance.playerBaseData.CoinCount;

    /// <summary>True while a video plays: the player watches and presses nothing.</summary>
    public bool Watching => videos.Playing != null;

    void Boot()
    {
        platform = new HeadlessPlatform(settings.Step);
        host = new EngineHost(platform);
        Application.PersistentDataPath = dataDir;
        clock.Seconds = played + away;
        GameTime.Clock = clock;
        HostBridge.Host = videos;
        HostSettings.Current = HostSettings.Defaults;
        Log.Written += OnLog;
        GameRandom.Seed(unchecked(settings.Seed * 7919 + starts++));
        FormicaryGame.Install();
        var bus = MsgManager.Instance;
        bus.RegisterMsg<ulong>(MsgType.OnAddMoney, amount => earned += amount);
        bus.RegisterMsg<LevelSaveData>(MsgType.ClearStage, level => cleared.Add(level.LevelId));
        SceneManager.Load(GameScene.Name);
        Frame();
    }

    void OnLog(LogLevel level, string line)
    {
        if (level == LogLevel.Error) Errors[line] = Errors.GetValueOrDefault(line) + 1;
    }

    /// <summary>Runs the game for about <paramref name="seconds"/> of game time, in whole frames.</summary>
    public void Run(double seconds)
    {
        var end = played + seconds - settings.Step * 0.5;
        while (played < end) Frame();
    }

    // A video that has run its length closes first: its reward arrives at the start of this frame,
    // before the player looks again.
    void Frame()
    {
        played += settings.Step;
        clock.Seconds = played + away;
        videos.Advance(played);
        host.RunFrame();
    }

    /// <summary>
    /// Leaves the game for <paramref name="seconds"/>: the game quits (and saves), the clock moves on,
    /// and the game starts again from its save, where the offline popup waits. A video playing then is
    /// left unfinished.
    /// </summary>
    public void Leave(double seconds)
    {
        host.Quit();
        Log.Written -= OnLog;
        host.Dispose();
        videos.Abandon();
        away += seconds;
        Boot();
    }

    /// <summary>
    /// Presses a button as a player would: only while it is on screen, takes clicks and nothing covers
    /// it. With pointer clicks on, the press is a real click at its centre (two frames); otherwise the
    /// button's own click handlers run at once.
    /// </summary>
    public bool Press(Button? button)
    {
        if (!CanPress(button)) return false;
        if (!settings.PointerClicks)
        {
            button!.OnClick.Invoke();
            return true;
        }
        var rect = button!.SceneObject.RectTransform!;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var canvas = UIUtility.GetTargetFirstCanvas(rect)!;
        platform.Click(canvas.WorldToScreen((corners[0] + corners[2]) / 2f));
        while (platform.PendingInput > 0) Frame();
        return true;
    }

    /// <summary>Whether a player could press the button now.</summary>
    public bool CanPress(Button? button)
    {
        if (button == null || !button.IsActiveAndEnabled || !button.Interactable || Watching) return false;
        var ui = Ui;
        if (ui.AdMaskGO is { ActiveInHierarchy: true }) return false;
        // An open popup or panel covers the HUD below it; its own buttons stay in reach.
        foreach (var cover in Covers(ui))
        {
            if (cover == null || !cover.ActiveInHierarchy) continue;
            return button.Transform.IsChildOf(cover.Transform);
        }
        return true;
    }

    /// <summary>The popups and panels that cover the HUD when open, topmost first, as the canvas draws them.</summary>
    public static IEnumerable<SceneObject?> Covers(UIManager ui)
    {
        yield return ui.TryOutHint?.Content;
        yield return ui.ShopHint?.SceneObject;
        yield return ui.ShopPanel?.SceneObject;
        yield return ui.SpRewardHint?.SceneObject;
        yield return ui.OfflineBonusHint?.SceneObject;
        yield return ui.PassLevelHint?.SceneObject;
        yield return ui.WorldMapPanel?.SceneObject;
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        host.Dispose();
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
    }
}

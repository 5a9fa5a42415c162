using Formicary.Engine.Core;
using Formicary.Engine.Hosting.Bridge;
using Formicary.Engine.Resources;
using Formicary.Game.Ads;
using Formicary.Game.Core;
using Formicary.Game.Save;
using Formicary.Game.Scenes;
using Formicary.Game.Tests.Core;
using Formicary.Game.Tests.Progress;
using Formicary.Game.UI;
using Formicary.Game.World;
using Proto;

namespace Formicary.Game.Tests.UI;

/// <summary>
/// The game's interface as the game scene builds it, on a headless engine with the given tables and,
/// unless asked for, no world: the badges, player data, the scheduler, the UI manager's start-up, then
/// the world controller's. Videos go to a recording host and close when the test says so. Clicks are
/// real pointer clicks at a widget's centre.
/// </summary>
public sealed class HudFixture : IDisposable
{
    public readonly GameFixture Game;
    public readonly RecordingHost VideoHost = new();
    public readonly UIManager Ui;
    public readonly List<MsgType> Sent = new();

    public HudFixture(GameTables tables, Action<MapDataCtrl>? progress = null, ulong coins = 0, int leaveSeconds = 0,
        bool world = false, Action<UserSaveData>? save = null, float frameTime = 0.25f)
    {
        Game = new GameFixture(frameTime);
        tables.WriteTo(Game.DataDir);
        HostBridge.Host = VideoHost;
        if (leaveSeconds != 0) WriteLeaveTime(leaveSeconds);

        // The same draws in every run: the crossing reward and the ants offered.
        GameRandom.Seed(1);
        RedPointCtrl.Instance.Register();
        save?.Invoke(PlayerData.Instance.userData);
        PlayerData.Instance.PreLoad();
        PlayerData.Instance.playerBaseData.CoinCount = coins;
        progress?.Invoke(PlayerData.Instance.MapDataCtrl);
        new SceneObject("Timer").AddComponent<SimpleTimer>().Init();
        var bus = MsgManager.Instance;
        bus.RegisterMsg(MsgType.StartNextLevel, () => Sent.Add(MsgType.StartNextLevel));
        bus.RegisterMsg(MsgType.StartCurLevel, () => Sent.Add(MsgType.StartCurLevel));
        Ui = UiRootLayout.Build();
        Ui.Init();
        if (world) World = StartWorld();
        Game.Host.RunFrame();
        clicks = new HudClicks(Game);
    }

    readonly HudClicks clicks;

    /// <summary>The world controller, when the fixture has a world.</summary>
    public WorldCtrl? World { get; }

    public List<RoleBase> Ants => World!.RoleControl.CurAllRoles.Values.SelectMany(l => l).ToList();

    static WorldCtrl StartWorld()
    {
        var worldObject = new SceneObject("World");
        var roleRoot = new SceneObject("RoleRoot");
        roleRoot.Transform.SetParent(worldObject.Transform, false);
        var ctrl = worldObject.AddComponent<WorldCtrl>();
        ctrl.RoleRoot = roleRoot.Transform;
        ctrl.CreateRoleEffect = new SceneObject("CreateEffect");
        ctrl.CreateRoleEffect.SetActive(false);
        ctrl.Init();
        return ctrl;
    }

    /// <summary>Starts a level as the world map's choice does.</summary>
    public void StartLevel(string levelId)
    {
        Map.SetCurLevel(Map.GetLevelSaveData(levelId));
        MsgManager.Instance.CallMsg(MsgType.StartCurLevel);
        Game.Host.RunFrame();
    }

    public MainUI Hud => Ui.MainUi!;

    public MapDataCtrl Map => PlayerData.Instance.MapDataCtrl;

    public ulong Coins => PlayerData.Instance.playerBaseData.CoinCount;

    public void Seconds(float s) => Game.Host.RunSeconds(s);

    /// <summary>A pointer click at the middle of a widget, as a player makes it.</summary>
    public void Click(Component widget) => clicks.Click(widget);

    /// <summary>The host reports the video closed, as a real one does.</summary>
    public void CloseVideo()
    {
        HostBridge.Send(SDKInsert.ObjectName, "OnVideoClose", "");
        Game.Host.RunFrame();
    }

    public int VideosAsked => VideoHost.CallsOf("showAD").Count();

    /// <summary>The analytics events sent so far, as "id label".</summary>
    public List<string> Events => VideoHost.CallsOf("pointEvt4").Select(c => c.Arguments[0].AsText() + " " + c.Arguments[1].AsText()).ToList();

    static void WriteLeaveTime(int seconds)
    {
        var base0 = PlayerData.Instance.playerBaseData;
        base0.LastLeaveTimestamp = GameTime.GetUtcTimestamp() - seconds;
    }

    public void Dispose() => Game.Dispose();
}

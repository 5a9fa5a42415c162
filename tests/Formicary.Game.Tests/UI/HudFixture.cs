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

namespace Formicary.Game.Tests.UI;

/// <summary>
/// The game's interface as the game scene builds it, on a headless engine with the given tables and no
/// world: the badges, player data, the scheduler, then the UI manager's start-up. Videos go to a recording host and
/// close when the test says so. Clicks are real pointer clicks at a widget's centre.
/// </summary>
public sealed class HudFixture : IDisposable
{
    public readonly GameFixture Game;
    public readonly RecordingHost VideoHost = new();
    public readonly UIManager Ui;
    public readonly List<MsgType> Sent = new();

    public HudFixture(GameTables tables, Action<MapDataCtrl>? progress = null, ulong coins = 0, int leaveSeconds = 0)
    {
        Game = new GameFixture();
        tables.WriteTo(Game.DataDir);
        HostBridge.Host = VideoHost;
        if (leaveSeconds != 0) WriteLeaveTime(leaveSeconds);

        RedPointCtrl.Instance.Register();
        PlayerData.Instance.PreLoad();
        PlayerData.Instance.playerBaseData.CoinCount = coins;
        progress?.Invoke(PlayerData.Instance.MapDataCtrl);
        new SceneObject("Timer").AddComponent<SimpleTimer>().Init();
        var bus = MsgManager.Instance;
        bus.RegisterMsg(MsgType.StartNextLevel, () => Sent.Add(MsgType.StartNextLevel));
        bus.RegisterMsg(MsgType.StartCurLevel, () => Sent.Add(MsgType.StartCurLevel));
        Ui = UiRootLayout.Build();
        Ui.Init();
        Game.Host.RunFrame();
        clicks = new HudClicks(Game);
    }

    readonly HudClicks clicks;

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

    static void WriteLeaveTime(int seconds)
    {
        var base0 = PlayerData.Instance.playerBaseData;
        base0.LastLeaveTimestamp = GameTime.GetUtcTimestamp() - seconds;
    }

    public void Dispose() => Game.Dispose();
}

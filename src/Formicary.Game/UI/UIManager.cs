using System.Collections;
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Rendering;
using Formicary.Engine.Timing;
using Formicary.Engine.UI;
using Formicary.Game.Config;
using Formicary.Game.Core;
using Formicary.Game.Online;
using Formicary.Game.Save;
using Formicary.Game.World;
using Proto;

namespace Formicary.Game.UI;

/// <summary>
/// The root of the game scene's interface: holds the HUD and every panel, answers a cleared level with
/// the pass reward and the next level or the world map, schedules the shop hint, flies coins from the
/// nest to the counter and masks input while a video is asked for.
/// </summary>
public sealed class UIManager : Behaviour
{
    const string UiCameraName = "UICamera";
    const float ShopHintSpace = 300f;
    const float CoinShowTime = 1f;
    const int CoinTiltMin = -12;
    const int CoinTiltMax = 12;

    const float CoinSpace = 0.25f;

    public static UIManager Instance
    {
        get => ServiceRegistry.Current.Get<UIManager>()!;
        private set => ServiceRegistry.Current.Set(value);
    }

    /// <summary>The camera of the interface; set in the scene, else the child "UICamera" of the root.</summary>
    public Camera? UiCamera;

    public MainUI? MainUi;
    public WorldMapPanel? WorldMapPanel;
    public PassLevelHint? PassLevelHint;
    public OfflineBonusHint? OfflineBonusHint;
    public SpRewardHint? SpRewardHint;
    public ShopPanel? ShopPanel;
    public ShopHint? ShopHint;
    public TryOutHint? TryOutHint;
    public BarrageHint? BarrageHint;
    public NoticeDetailHint? NoticeDetailHint;
    public SettingsPanel? SettingsPanel;
    public PauseVeil? PauseVeil;

    /// <summary>Blocks input while a video is asked for.</summary>
    public SceneObject? AdMaskGO;

    /// <summary>The coin template: the source of copies and the placement point; never shown itself.</summary>
    public RectTransform? CoinEffectRect;

    [NotCopied] public TimerTask? showShopHintTimerTask;

    readonly List<RectTransform> coinEffectList = new();
    readonly List<CoinLaunch> coinsWaiting = new();
    readonly List<CoinLaunch> coinsFlying = new();

    public void Init()
    {
        UiCamera ??= FindUiCamera();
        RegisterMsg();
        Instance = this;
        WorldHooks.PlayCoinEffect = PlayCoinEffect;
        WorldHooks.ShowTryOutHint = ShowTryOutHint;
        MainUi!.Init();
        ShopPanel?.InitRedPoints();
        ScheduleShopHint();
        OfferPendingPassReward();
    }

    // A pass reward the player had not taken when the game ended; the level has moved on already.
    void OfferPendingPassReward()
    {
        var pending = PlayerData.Instance.playerBaseData.PendingPassReward;
        if (pending > 0UL) PassLevelHint!.Show(pending, null);
    }

    public void RegisterMsg() =>
        MsgManager.Instance.RegisterMsg<LevelSaveData>(MsgType.ClearStage, OnPassLevel);

    public void OnPassLevel(LevelSaveData levelSaveData)
    {
        // Kept in the save until paid, so a reward left open when the game ends is not lost; one not yet
        // taken from an earlier level is added to it.
        var baseData = PlayerData.Instance.playerBaseData;
        var levelReward = LevelConfig.Instance[levelSaveData.LevelId]?.PassRewards ?? 0UL;
        var reward = baseData.PendingPassReward + levelReward;
        if (reward < levelReward) reward = ulong.MaxValue;
        baseData.PendingPassReward = reward;
        var (chapter, _) = MapDataCtrl.ChangeLevelId(levelSaveData.LevelId);
        var nextChapterFirst = MapDataCtrl.CombineLevelId(chapter + 1, 1);
        var chapterDone = MainUi!.RefreshProgress();
        if (chapterDone && LevelConfig.Instance.HasKey(nextChapterFirst))
        {
            PassLevelHint!.Show(reward, null);
            WorldMapPanel!.Show();
            StartRoutine(RefreshMapAfterProgress());
        }
        else
        {
            PassLevelHint!.Show(reward, StartNextLevel);
        }
        showShopHintTimerTask?.Stop();
        ScheduleShopHint();
        TryOutHint?.OnPassLevel();
    }

    // The cleared level is announced before the map progress moves on to the next chapter, so the
    // nodes are drawn again a frame later, when the newly opened chapter is the furthest one.
    IEnumerator RefreshMapAfterProgress()
    {
        yield return null;
        if (WorldMapPanel != null && WorldMapPanel.SceneObject.ActiveSelf) WorldMapPanel.Refresh();
        MapRedPoint.Refresh();
    }

    static void StartNextLevel() => MsgManager.Instance.CallMsg(MsgType.StartNextLevel);

    void ScheduleShopHint() =>
        showShopHintTimerTask = SimpleTimer.Instance!.AddTask(ShowShopHint, ShopHintSpace, -1, ShopHintSpace, false);

    void ShowShopHint() => ShopHint?.Show();

    void ShowTryOutHint() => TryOutHint?.Show();

    /// <summary>Flies one coin per share from the nest's money point; called when an ant unloads.</summary>
    public void PlayCoinEffect(int count)
    {
        if (count <= 0 || CoinEffectRect == null) return;
        // The coins fly for the eye alone, paid before they leave: a host that draws nothing (a
        // headless run, the balance simulator) makes no coin, tween or timer for them.
        if (EngineHost.Current?.Renderer == null) return;
        var world = WorldCtrl.Instance;
        if (!world) return;
        var floor = world.CurStageCtrl?.SceneFloor;
        var camera = world.WorldCamera;
        var canvas = UIUtility.GetTargetFirstCanvas(CoinEffectRect.Transform);
        if (floor?.MoneyPosTransform == null || camera == null || canvas == null) return;
        var screen = camera.WorldToScreenPoint(floor.MoneyPosTransform.Position);
        CoinEffectRect.Position = canvas.ScreenToWorld(new Vector2(screen.X, screen.Y));
        var anchored = CoinEffectRect.AnchoredPosition3D;
        anchored.Z = 0f;
        CoinEffectRect.AnchoredPosition3D = anchored;
        ShowCoinEffect(count, anchored);
    }

    /// <summary>
    /// Shows <paramref name="count"/> coins at an anchored position, the first at once and the next a
    /// quarter second apart, each for a second of game time before it goes back to the pool. The coins
    /// leave the pool at once, so the pool grows only to the most coins in flight together. Kept in
    /// two lists that the frame walks rather than in a routine and timer tasks, so a colony delivering
    /// all the time allocates nothing.
    /// </summary>
    public void ShowCoinEffect(int count, Vector3 anchoredPosition)
    {
        if (count <= 0 || CoinEffectRect == null) return;
        var template = CoinEffectRect.SceneObject;
        while (coinEffectList.Count < count)
        {
            var copy = SceneObject.Instantiate(template, CoinEffectRect.Parent);
            copy.SetActive(false);
            coinEffectList.Add(copy.RectTransform!);
        }
        var now = Time.ScaledTimeAsDouble;
        for (var i = 0; i < count; i++)
            coinsWaiting.Add(new CoinLaunch(coinEffectList[i], anchoredPosition, now + i * CoinSpace));
        coinEffectList.RemoveRange(0, count);
        LaunchDueCoins(now);
    }

    protected override void Update()
    {
        var now = Time.ScaledTimeAsDouble;
        ReturnLandedCoins(now);
        LaunchDueCoins(now);
    }

    void LaunchDueCoins(double now)
    {
        var kept = 0;
        for (var i = 0; i < coinsWaiting.Count; i++)
        {
            var launch = coinsWaiting[i];
            if (launch.At > now || !launch.Coin)
            {
                if (launch.Coin) coinsWaiting[kept++] = launch;
                continue;
            }
            var coin = launch.Coin;
            coin.AnchoredPosition3D = launch.Position;
            coin.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Random.Shared.Next(CoinTiltMin, CoinTiltMax) * MathF.PI / 180f);
            coin.SceneObject.SetActive(true);
            coinsFlying.Add(new CoinLaunch(coin, launch.Position, now + CoinShowTime));
        }
        coinsWaiting.RemoveRange(kept, coinsWaiting.Count - kept);
    }

    void ReturnLandedCoins(double now)
    {
        var kept = 0;
        for (var i = 0; i < coinsFlying.Count; i++)
        {
            var flying = coinsFlying[i];
            if (flying.At > now)
            {
                coinsFlying[kept++] = flying;
                continue;
            }
            if (!flying.Coin) continue;
            flying.Coin.SceneObject.SetActive(false);
            coinEffectList.Add(flying.Coin);
        }
        coinsFlying.RemoveRange(kept, coinsFlying.Count - kept);
    }

    // A coin of the fly-out and the game time at which it next changes: shown, or back to the pool.
    readonly record struct CoinLaunch(RectTransform Coin, Vector3 Position, double At);

    /// <summary>Idle coin copies, for tests and tools.</summary>
    public int CoinPoolCount => coinEffectList.Count;

    public void ShowAdMask(bool show)
    {
        AdMaskGO.OrNull()?.SetActive(show);
    }

    Camera? FindUiCamera()
    {
        var root = Transform;
        while (root.Parent != null) root = root.Parent;
        foreach (var child in root.Children)
            if (child.SceneObject.Name == UiCameraName) return child.SceneObject.GetComponent<Camera>();
        return null;
    }
}

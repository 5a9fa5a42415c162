using System.Collections;
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Rendering;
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

    static readonly WaitForSeconds coinSpace = new(0.25f);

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
        StartRoutine(ShowCoinEffect(count, anchored));
    }

    public IEnumerator ShowCoinEffect(int count, Vector3 anchoredPosition)
    {
        if (count <= 0 || CoinEffectRect == null) yield break;
        var template = CoinEffectRect.SceneObject;
        while (coinEffectList.Count < count)
        {
            var copy = SceneObject.Instantiate(template, CoinEffectRect.Parent);
            copy.SetActive(false);
            coinEffectList.Add(copy.RectTransform!);
        }
        var coins = coinEffectList.GetRange(0, count);
        coinEffectList.RemoveRange(0, count);
        foreach (var coin in coins)
        {
            coin.AnchoredPosition3D = anchoredPosition;
            coin.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Random.Shared.Next(CoinTiltMin, CoinTiltMax) * MathF.PI / 180f);
            coin.SceneObject.SetActive(true);
            var back = coin;
            SimpleTimer.Instance!.AddTask(() => ReturnCoin(back), CoinShowTime, 0, 0f, false);
            yield return coinSpace;
        }
    }

    void ReturnCoin(RectTransform coin)
    {
        if (!coin) return;
        coin.SceneObject.SetActive(false);
        coinEffectList.Add(coin);
    }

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

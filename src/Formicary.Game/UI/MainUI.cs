using System.Collections;
using System.Globalization;
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Timing;
using Formicary.Engine.Tweening;
using Formicary.Engine.UI;
using Formicary.Game.Audio;
using Formicary.Game.Ads;
using Formicary.Game.Config;
using Formicary.Game.Core;
using Formicary.Game.Save;
using Formicary.Game.Scenes;
using Formicary.Game.World;
using Proto;

namespace Formicary.Game.UI;

/// <summary>
/// The main HUD: coins, the number of ants, the chapter picture and progress, the three upgrade
/// buttons, the map and shop buttons, the double-reward and double-speed offers, the reward that
/// crosses the scene, the running trials, the free-upgrade offer timer and the effect that shows a coin
/// gain, and the settings button. It refreshes on bus messages and level starts, never each frame. For a
/// player who wants no videos, the offers that need one stay hidden.
/// </summary>
public sealed class MainUI : Behaviour
{
    const float FreeOfferRestart = -5f;

    static readonly WaitForSeconds bonusShowDelay = new(0.3f);
    static readonly WaitForSeconds bonusHold = new(1f);
    static readonly WaitForSeconds bonusFly = new(0.5f);
    static readonly Vector2 bonusStart = new(125f, -269f);
    static readonly Vector2 bonusEnd = new(148f, -160f);

    public SceneObject? BonusEffect;
    public Label? BonusText;
    public Label? MoneyText;
    public Label? CountText;
    public PropertyButton? SpeedButton;
    public PropertyButton? CountButton;
    public PropertyButton? PowerButton;
    public Button? MapBtn;
    public Button? ShopBtn;

    /// <summary>The map button's badge (a chapter opened that the player has not looked at).</summary>
    public SceneObject? MapBtnRedPoint;

    /// <summary>The shop button's badge and its count (ants one video from being owned).</summary>
    public SceneObject? ShopBtnRedPoint;
    public Label? ShopBtnRedNum;
    public Button? DoubleRewardButton;
    public Button? SettingsBtn;
    public DoubleSpeedButton? DoubleSpeedButton;
    public TempReward? TempReward;
    public TryOutIconManager? TryOutIconManager;
    public SceneObject? FinishUiGo;
    public SceneObject? SliderGo;
    public Image? Progress;
    public Image? WorldIcon;

    /// <summary>Shows the level being played ("1-2"); a line of our own beside the chapter picture.</summary>
    public Label? LevelText;

    [NotCopied] public float curIdleTime;

    PlayerData playerData = null!;
    MapDataCtrl mapDataCtrl = null!;
    WorldSaveData curWorldSaveData = null!;
    Routine? bonusRoutine;
    bool initialised;
    // The double reward is offered (outside a period and its pause), whether or not videos are wanted.
    bool doubleRewardOffered = true;
    readonly Action onSettingsChanged;

    public MainUI() => onSettingsChanged = OnSettingsChanged;

    static bool VideoOffers => PlayerSettings.Instance.VideoOffers;

    public void Init()
    {
        BonusEffect.OrNull()?.SetActive(false);
        playerData = PlayerData.Instance;
        mapDataCtrl = playerData.MapDataCtrl;
        curWorldSaveData = mapDataCtrl.CurWorldSaveData;
        MapBtn?.OnClick.AddListener(OnMapClick);
        ShopBtn?.OnClick.AddListener(OnShopClick);
        DoubleRewardButton?.OnClick.AddListener(OnDoubleRewardClick);
        SettingsBtn?.OnClick.AddListener(OnSettingsClick);
        PlayerSettings.Instance.Changed += onSettingsChanged;
        var bus = MsgManager.Instance;
        bus.RegisterMsg<ulong>(MsgType.OnAddMoney, OnMoneyChange);
        bus.RegisterMsg<ulong>(MsgType.OnUseMoney, OnMoneyChange);
        bus.RegisterMsg<WorldProperty>(MsgType.OnWorldPropertyUpgrade, OnWorldPropertyChange);
        WorldHooks.OnLoadNewLevel = OnLoadNewLevel;
        SpeedButton?.Init();
        CountButton?.Init();
        PowerButton?.Init();
        var badges = RedPointCtrl.Instance;
        badges.RegisterRedGo(RedPoint.WorldMap, MapBtnRedPoint, null);
        badges.RegisterRedGo(RedPoint.Shop, ShopBtnRedPoint, ShopBtnRedNum);
        initialised = true;
        SetShown(ShopBtn, VideoOffers);
        RefreshUi();
        UIManager.Instance.OfflineBonusHint?.Show(playerData.LastLeaveTime);
    }

    public void OnLoadNewLevel()
    {
        DoubleSpeedButton?.Show();
        TempReward?.OnLoadStage();
        curIdleTime = 0f;
        SpeedButton?.SetAdsBtnState(false);
        CountButton?.SetAdsBtnState(false);
        PowerButton?.SetAdsBtnState(false);
        var world = WorldCtrl.Instance;
        if (world && world.doubleRewardCurTime > 0f)
        {
            world.CurStageCtrl?.ShowDouble(RefreshDoubleRewardBtn, Game_Config.Instance.DoubleRewardSpace);
            OfferDoubleReward(false);
        }
        else
        {
            OfferDoubleReward(true);
        }
        RefreshUi();
    }

    public void RefreshUi()
    {
        curWorldSaveData = mapDataCtrl.CurWorldSaveData;
        var chapter = curWorldSaveData.Chapter;
        var finished = mapDataCtrl.IsChapterFinish(chapter);
        FinishUiGo.OrNull()?.SetActive(finished);
        SliderGo.OrNull()?.SetActive(!finished);
        if (WorldIcon != null)
            WorldIcon.Sprite = UiLook.Chapter(chapter);
        if (LevelText != null) LevelText.Text = mapDataCtrl.CurLevelSaveData.LevelId;
        RefreshMoneyCount();
        RefreshBaseRoleCount();
        SpeedButton?.Refresh();
        CountButton?.Refresh();
        PowerButton?.Refresh();
        RefreshProgress();
        MapRedPoint.Refresh();
    }

    public void RefreshMoneyCount()
    {
        UIUtility.SetBigNum(MoneyText, playerData.playerBaseData.CoinCount);
    }

    /// <summary>The colony: the ordinary ants of the Count level, the special ants owned and those on a running trial.</summary>
    public void RefreshBaseRoleCount()
    {
        if (CountText == null) return;
        var row = AntWorldConfig.Instance.RowOf(curWorldSaveData, WorldProperty.Count);
        var world = WorldCtrl.Instance;
        var special = world ? world.RoleControl.GetSpecialRoleNum() : RoleControl.OwnedSpecialRoleNum(playerData.userData);
        CountText.Text = ((row?.Count ?? 0) + special).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Fills the chapter bar; true when every level of the chapter is passed.</summary>
    public bool RefreshProgress()
    {
        var levels = mapDataCtrl.GetChapterLevels(curWorldSaveData.Chapter);
        if (levels == null || levels.Count == 0) return false;
        var passed = mapDataCtrl.GetPassLevelNum(curWorldSaveData);
        if (Progress != null) Progress.FillAmount = (float)passed / levels.Count;
        return passed >= levels.Count;
    }

    public void OnMapClick()
    {
        UIManager.Instance.WorldMapPanel?.Show();
        AudioManager.Instance?.Play(AudioName.name00);
    }

    public void OnShopClick()
    {
        UIManager.Instance.ShopPanel?.Show();
        DataPoint.Instance.DataPointEvent("Thestoreentrance", "首页-点击-商店入口");
        AudioManager.Instance?.Play(AudioName.name00);
    }

    public void OnDoubleRewardClick()
    {
        DataPoint.Instance.DataPointEvent("Doublereward", "首页-点击-双倍奖励按钮");
        SDKInsert.GetInstance().showVideo(VIDEOTYPE.DOUBLEREWARD, DoubleAdCallBack);
    }

    public void DoubleAdCallBack()
    {
        var world = WorldCtrl.Instance;
        if (!world) return;
        world.doubleRewardCurTime = Game_Config.Instance.DoubleRewardTime;
        world.CurStageCtrl?.ShowDouble(RefreshDoubleRewardBtn, Game_Config.Instance.DoubleRewardSpace);
        OfferDoubleReward(false);
    }

    public void RefreshDoubleRewardBtn() => OfferDoubleReward(true);

    // Shown only to a player who wants videos; its show event is sent only when it shows.
    void OfferDoubleReward(bool offered)
    {
        doubleRewardOffered = offered;
        SetShown(DoubleRewardButton, offered && VideoOffers);
        if (offered && VideoOffers) DataPoint.Instance.DataPointEvent("Doublereward_show", "首页-展示-双倍奖励按钮");
    }

    public void OnSettingsClick() => UIManager.Instance.SettingsPanel?.Show();

    // Videos turned off hide every offer that needs one at once; turned on, brings back those due.
    void OnSettingsChanged()
    {
        var offers = VideoOffers;
        if (DoubleRewardButton != null && DoubleRewardButton.SceneObject.ActiveSelf != (doubleRewardOffered && offers))
            OfferDoubleReward(doubleRewardOffered);
        DoubleSpeedButton?.OnVideoOffersChange(offers);
        // The shop sells for videos only.
        SetShown(ShopBtn, offers);
        if (offers) return;
        var shop = UIManager.Instance.ShopPanel;
        if (shop != null && shop.SceneObject.ActiveSelf) shop.Close();
        TempReward?.Hide();
        SpeedButton?.SetAdsBtnState(false);
        CountButton?.SetAdsBtnState(false);
        PowerButton?.SetAdsBtnState(false);
    }

    protected override void OnDestroy()
    {
        if (initialised) PlayerSettings.Instance.Changed -= onSettingsChanged;
    }

    public void OnWorldPropertyChange(WorldProperty property)
    {
        switch (property)
        {
            case WorldProperty.Speed:
                SpeedButton?.Refresh();
                break;
            case WorldProperty.Count:
                CountButton?.Refresh();
                RefreshBaseRoleCount();
                break;
            case WorldProperty.Power:
                PowerButton?.Refresh();
                break;
        }
    }

    public void OnMoneyChange(ulong amount)
    {
        RefreshMoneyCount();
        SpeedButton?.Refresh();
        CountButton?.Refresh();
        PowerButton?.Refresh();
    }

    protected override void Update()
    {
        if (!initialised) return;
        var space = Game_Config.Instance.FreeUpgradeHintSpace;
        if (curIdleTime < space)
        {
            curIdleTime += Time.DeltaTime;
            return;
        }
        curIdleTime = FreeOfferRestart;
        if (!VideoOffers) return;
        SpeedButton?.SetAdsBtnState(true);
        CountButton?.SetAdsBtnState(true);
        PowerButton?.SetAdsBtnState(true);
    }

    public void PlayBonusEffect(ulong amount, bool showNum)
    {
        if (!IsActiveAndEnabled) return;
        if (bonusRoutine != null) StopRoutine(bonusRoutine);
        bonusRoutine = StartRoutine(PlayerBonusEffect(amount, showNum));
    }

    IEnumerator PlayerBonusEffect(ulong amount, bool showNum)
    {
        if (BonusEffect)
        {
            BonusEffect!.SetActive(false);
            BonusEffect.SetActive(true);
        }
        if (!showNum || BonusText == null) yield break;
        var rect = BonusText.Rect;
        Tween.KillAll(rect);
        BonusText.SceneObject.SetActive(true);
        yield return bonusShowDelay;
        rect.LocalScale = Vector3.One;
        rect.AnchoredPosition = bonusStart;
        BonusText.Text = "+" + UIUtility.ChangeBigNum(amount);
        yield return bonusHold;
        rect.ScaleTo(Vector3.Zero, 0.5f);
        rect.AnchorPosTo(bonusEnd, 0.5f);
        yield return bonusFly;
        BonusText.SceneObject.SetActive(false);
    }

    static void SetShown(Component? c, bool shown)
    {
        c.OrNull()?.SceneObject.SetActive(shown);
    }
}

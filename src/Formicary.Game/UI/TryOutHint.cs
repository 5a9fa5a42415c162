using System.Globalization;
using Formicary.Engine.Core;
using Formicary.Engine.Timing;
using Formicary.Engine.UI;
using Formicary.Game.Ads;
using Formicary.Game.Config;
using Formicary.Game.Core;
using Formicary.Game.I18n;
using Formicary.Game.Save;
using Formicary.Game.World;

namespace Formicary.Game.UI;

/// <summary>
/// Now and then, as a stage loads, offers one special ant the player does not own for a timed trial.
/// The video also counts one step in the shop; the step that completes the ant owns it instead.
/// Its own object stays shown while some special ant is not owned; the popup is its child
/// <see cref="Content"/>.
/// </summary>
public sealed class TryOutHint : Behaviour
{
    /// <summary>The text "获取后持续生效{0}分钟" of the language table.</summary>
    public const string EffectTimeTextId = "TrialTime";

    const string TryWindowEvent = "SpecialAntTryWindow";

    public SceneObject? Content;
    public Label? AntName;
    public Image? AntIcon;
    public Label? EffectTimeText;

    /// <summary>What the offered ant does; a line of our own under its name.</summary>
    public Label? AntEffect;
    public Button? CloseBtn;
    public Button? AdsButton;

    [NotCopied] public bool canShow;
    [NotCopied] public int effectTime;
    [NotCopied] public float curTime;
    [NotCopied] public float maxTime;
    [NotCopied] public int curPassNum;
    [NotCopied] public int maxPassNum;
    [NotCopied] public int curAntId;

    readonly LanguageFollow language;

    public TryOutHint() => language = new LanguageFollow(RedrawTexts);

    protected override void Start()
    {
        language.Start();
        AdsButton?.OnClick.AddListener(OnAdsClick);
        CloseBtn?.OnClick.AddListener(OnCloseClick);
        if (NotOwned().Count == 0) SceneObject.SetActive(false);
        canShow = false;
        var config = Game_Config.Instance;
        effectTime = config.SpecialAntTrialTime;
        maxPassNum = config.SpecialTrialConditionPoint;
        maxTime = config.SpecialTrialConditionTime;
    }

    protected override void Update()
    {
        if (curTime < maxTime) curTime += Time.DeltaTime;
        // The timer stops where it reaches its time, exactly on it with even frames, so reaching it
        // counts; a time of 0 turns the offer off.
        if (maxTime > 0f && curTime >= maxTime && curPassNum >= maxPassNum) canShow = true;
    }

    /// <summary>A stage is loading: opens the popup when an offer is due; true when it opened.</summary>
    public bool Show()
    {
        // The trial is a video's: a player who wants none is not asked, and the offer waits.
        if (!canShow || !PlayerSettings.Instance.VideoOffers) return false;
        canShow = false;
        var ids = NotOwned();
        SceneObject.SetActive(ids.Count > 0);
        var onTrial = Roles()?.TempRoleDic;
        if (onTrial != null) ids.RemoveAll(onTrial.ContainsKey);
        if (ids.Count == 0)
        {
            if (Content) Content!.SetActive(false);
            return false;
        }
        curAntId = ids[GameRandom.Range(0, ids.Count)];
        ShowTexts();
        if (AntIcon != null) AntIcon.Sprite = AntTexts.Icon(curAntId);
        if (Content) Content!.SetActive(true);
        DataPoint.Instance.DataPointEvent(TryWindowEvent, "Open");
        curTime = 0f;
        curPassNum = 0;
        return true;
    }

    void ShowTexts()
    {
        if (AntName != null) AntName.Text = AntTexts.Name(curAntId);
        if (AntEffect != null) AntEffect.Text = AntTexts.Effect(curAntId);
        if (EffectTimeText != null) EffectTimeText.Text = EffectTimeLabel(effectTime);
    }

    void RedrawTexts()
    {
        if (curAntId != 0) ShowTexts();
    }

    protected override void OnDestroy() => language.Stop();

    /// <summary>The trial's length in whole minutes, in the text of <see cref="EffectTimeTextId"/>.</summary>
    public static string EffectTimeLabel(int seconds) =>
        string.Format(CultureInfo.InvariantCulture, LanguageUtil.Instance.GetCurLanguageText(EffectTimeTextId), seconds / 60);

    /// <summary>Counts a cleared level towards the next offer.</summary>
    public void OnPassLevel() => curPassNum++;

    public void OnCloseClick()
    {
        if (Content) Content!.SetActive(false);
        DataPoint.Instance.DataPointEvent(TryWindowEvent, "Close");
    }

    public void OnAdsClick()
    {
        SDKInsert.GetInstance().showVideo((VIDEOTYPE)curAntId, TrialRequest(curAntId));
    }

    // The ant is bound when the video is asked for: a video that closes after the player moved on to
    // another level (and perhaps another offer) still gives this ant's trial or shop step, once.
    Action TrialRequest(int antId)
    {
        var granted = false;
        return () =>
        {
            if (granted) return;
            granted = true;
            Grant(antId);
        };
    }

    /// <summary>The video was watched: a shop step for the offered ant, and its trial or, on the last step, the ant itself.</summary>
    public void AdsCallBack() => Grant(curAntId);

    void Grant(int antId)
    {
        // The popup closes with its own offer's video, not with a late one from an earlier offer.
        if (Content && antId == curAntId) Content!.SetActive(false);
        var item = UIManager.Instance.ShopPanel?.GetItem(antId);
        if (item == null || item.HasGotten()) return;
        if (ShopData().AddShopItemProgress(antId, 1, item.AdsNum))
        {
            item.GrantAnts();
            return;
        }
        var roles = Roles();
        if (roles == null || roles.TempRoleDic.ContainsKey(antId)) return;
        roles.AddTempRole(antId, item.ItemNum, effectTime);
        UIManager.Instance.MainUi?.TryOutIconManager?.ShowBuffIcon(antId, effectTime);
        UIManager.Instance.MainUi?.RefreshBaseRoleCount();
    }

    static ShopDataCtrl ShopData() => PlayerData.Instance.ShopDataCtrl;

    static List<int> NotOwned() => UIManager.Instance.ShopPanel?.GetNoGetIds() ?? new List<int>();

    static RoleControl? Roles()
    {
        var world = WorldCtrl.Instance;
        return world ? world.RoleControl : null;
    }
}

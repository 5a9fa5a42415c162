using System.Globalization;
using Formicary.Engine.Core;
using Formicary.Engine.UI;
using Formicary.Game.Ads;
using Formicary.Game.Core;
using Formicary.Game.I18n;
using Formicary.Game.Save;
using Formicary.Game.World;

namespace Formicary.Game.UI;

/// <summary>
/// One special ant in the shop: the videos it costs, the videos watched towards it, and a button that
/// asks for the next one. The video that completes it adds the ant to the colony for good.
/// </summary>
public sealed class ShopItemView : Behaviour
{
    /// <summary>The text "已获得" of the language table.</summary>
    public const string GottenTextId = "Gotten";
    const string ProgressFormat = "{0}/{1}";

    /// <summary>Videos that complete the ant; set in the scene.</summary>
    public int AdsNum;

    public int AntId;

    /// <summary>Ants of the kind granted on completion.</summary>
    public int ItemNum = 1;

    public Button? Button;

    /// <summary>Shown while the ant is one video from being owned and the player has not looked (<see cref="ShopRedPoint"/>).</summary>
    public SceneObject? RedPointGo;
    public Label? Progress;

    /// <summary>The video mark on the button, put away once the ant is owned; set in the scene.</summary>
    public SceneObject? VideoIcon;

    /// <summary>The button's face, grey once the ant is owned; set in the scene.</summary>
    public Image? ButtonFace;

    ShopDataCtrl? shopDataCtrl;
    readonly LanguageFollow language;

    public ShopItemView() => language = new LanguageFollow(Refresh);

    ShopDataCtrl ShopData => shopDataCtrl ?? PlayerData.Instance.ShopDataCtrl;

    protected override void Awake()
    {
        shopDataCtrl = PlayerData.Instance.ShopDataCtrl;
        Button?.OnClick.AddListener(OnClick);
        language.Start();
        RestoreOwnedAnt();
    }

    protected override void OnDestroy() => language.Stop();

    protected override void OnEnable() => Refresh();

    /// <summary>Videos watched towards the ant, at most <see cref="AdsNum"/>.</summary>
    public int CurProgress => ShopData.GetShopItemProgress(AntId);

    /// <summary>Works before the entry was ever shown.</summary>
    public bool HasGotten() => CurProgress >= AdsNum;

    public void Refresh()
    {
        var gotten = HasGotten();
        if (Button != null) Button.Interactable = !gotten;
        if (VideoIcon) VideoIcon!.SetActive(!gotten);
        UIUtility.SetGrey(ButtonFace, gotten);
        if (Progress != null) Progress.Alignment = gotten ? TextAlign.MiddleCenter : TextAlign.MiddleRight;
        if (Progress != null)
            Progress.Text = gotten ? LanguageUtil.Instance.GetCurLanguageText(GottenTextId) : string.Format(CultureInfo.InvariantCulture, ProgressFormat, CurProgress, AdsNum);
    }

    public void OnClick()
    {
        if (ClickEvent(AntId) is var (eventId, label)) DataPoint.Instance.DataPointEvent(eventId, label);
        SDKInsert.GetInstance().showVideo((VIDEOTYPE)AntId, AdCallBack);
    }

    /// <summary>The analytics event of a click on an ant's entry; none for an ant the table does not name.</summary>
    static (string EventId, string Label)? ClickEvent(int antId) => antId switch
    {
        102 => ("AntFlash", "商店-点击-闪电蚁"),
        103 => ("AntRobot", "商店-点击-机械蚁"),
        104 => ("AntHulk", "商店-点击-绿巨蚁"),
        105 => ("AntGold", "商店-点击-黄金蚁"),
        106 => ("AntQueen", "商店-点击-蚁后"),
        107 => ("AntUFO", "商店-点击-蚁星人"),
        _ => null,
    };

    public void AdCallBack()
    {
        // Owned already (the try-out completed it meanwhile): a second ant is not given for it.
        if (HasGotten())
        {
            Refresh();
            return;
        }
        if (ShopData.AddShopItemProgress(AntId, 1, AdsNum)) GrantAnts();
        Refresh();
    }

    /// <summary>Adds the entry's ants to the colony for good.</summary>
    public void GrantAnts()
    {
        var world = WorldCtrl.Instance;
        if (world) world.RoleControl.AddExtraRole(AntId, ItemNum);
        SimpleTimer.Instance?.RequestSave();
        UIManager.Instance.MainUi?.RefreshBaseRoleCount();
    }

    // An ant whose videos are all watched but that the save does not hold (lost between the two) is given now.
    void RestoreOwnedAnt()
    {
        if (!HasGotten()) return;
        var owned = PlayerData.Instance.userData.ExtraRoleSaveData?.RoleDic;
        if (owned != null && owned.ContainsKey(AntId)) return;
        GrantAnts();
    }
}

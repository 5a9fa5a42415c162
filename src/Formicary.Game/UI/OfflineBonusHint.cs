using Formicary.Engine.Core;
using Formicary.Engine.UI;
using Formicary.Game.Audio;
using Formicary.Game.Ads;
using Formicary.Game.Config;
using Formicary.Game.Core;
using Formicary.Game.Save;

namespace Formicary.Game.UI;

/// <summary>
/// The offline-earnings popup, opened at start-up: pays the chapter's offline rate for the time away,
/// at most eight hours, or three times that after a video.
/// </summary>
public sealed class OfflineBonusHint : Behaviour
{
    public Label? BaseNum;
    public Label? ExtraNum;
    public Button? AdsButton;
    public Button? CloseButton;

    [NotCopied] public ulong curNum;
    public int maxSecond = 28800;

    readonly RewardOpening opening = new();

    protected override void Start()
    {
        AdsButton?.OnClick.AddListener(OnAdsClick);
        CloseButton?.OnClick.AddListener(OnCloseClick);
    }

    /// <summary>The coins earned for a time away; none for no time or a clock set back.</summary>
    public ulong Earnings(int leaveSecond)
    {
        var seconds = Math.Min(maxSecond, leaveSecond);
        if (seconds <= 0) return 0UL;
        var row = ChapterBonus.Instance[PlayerData.Instance.MapDataCtrl.GetAllMapData().CurMapId];
        if (row == null) return 0UL;
        var earned = row.OfflineEarningsCoefficient * (float)seconds;
        return earned >= 1f ? (ulong)earned : 0UL;
    }

    public void Show(int leaveSecond)
    {
        var earnings = Earnings(leaveSecond);
        if (earnings == 0UL) return;
        AudioManager.Instance?.Play(AudioName.name03);
        curNum = earnings;
        if (BaseNum != null) BaseNum.Text = UIUtility.ChangeBigNum(earnings);
        if (ExtraNum != null) ExtraNum.Text = UIUtility.ChangeBigNum(RewardOpening.Tripled(earnings));
        AdsButton.OrNull()?.SceneObject.SetActive(PlayerSettings.Instance.VideoOffers);
        opening.Open();
        SceneObject.SetActive(true);
    }

    public void OnCloseClick()
    {
        if (!opening.TakePayment()) return;
        Pay();
        DataPoint.Instance.DataPointEvent("Offline", "离线收益弹窗-点击-关闭");
    }

    public void OnAdsClick()
    {
        DataPoint.Instance.DataPointEvent("Threetimestocollect", "离线收益弹窗-点击-三倍收集");
        SDKInsert.GetInstance().showVideo(VIDEOTYPE.TRIPLEREWARD, opening.VideoCallback(AdCallBack));
    }

    public void AdCallBack()
    {
        if (!opening.TakePayment()) return;
        curNum = RewardOpening.Tripled(curNum);
        Pay();
    }

    void Pay()
    {
        PlayerData.Instance.AddMoney(curNum);
        SimpleTimer.Instance?.RequestSave();
        SceneObject.SetActive(false);
        UIManager.Instance.MainUi?.PlayBonusEffect(curNum, true);
        AudioManager.Instance?.Play(AudioName.name01);
    }
}

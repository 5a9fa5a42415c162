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
/// at most eight hours, or three times that after a video. Until it pays, its amount is kept in the
/// save, so a game ended with the popup open offers it again, with the new time away's earnings added.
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

    /// <summary>
    /// What the popup offers: the amount left untaken when the game last ended, whole, and the earnings
    /// of the new time away, counted at most eight hours as any time away is.
    /// </summary>
    ulong Offered(int leaveSecond)
    {
        var pending = PlayerData.Instance.playerBaseData.PendingOfflineReward;
        var earnings = Earnings(leaveSecond);
        var sum = pending + earnings;
        return sum < pending ? ulong.MaxValue : sum;
    }

    public void Show(int leaveSecond)
    {
        var offered = Offered(leaveSecond);
        if (offered == 0UL) return;
        // Kept with the moment the game was last left, and both move on together: the time away is
        // counted once, into this amount, which a game ended before it is paid does not lose.
        var baseData = PlayerData.Instance.playerBaseData;
        baseData.PendingOfflineReward = offered;
        baseData.LastLeaveTimestamp = GameTime.GetUtcTimestamp();
        AudioManager.Instance?.Play(AudioName.name03);
        curNum = offered;
        if (BaseNum != null) BaseNum.Text = UIUtility.ChangeBigNum(offered);
        if (ExtraNum != null) ExtraNum.Text = UIUtility.ChangeBigNum(RewardOpening.Tripled(offered));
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
        PlayerData.Instance.playerBaseData.PendingOfflineReward = 0UL;
        PlayerData.Instance.AddMoney(curNum);
        SimpleTimer.Instance?.RequestSave();
        SceneObject.SetActive(false);
        UIManager.Instance.MainUi?.PlayBonusEffect(curNum, true);
        AudioManager.Instance?.Play(AudioName.name01);
    }
}

using Formicary.Engine.Core;
using Formicary.Engine.UI;
using Formicary.Game.Audio;
using Formicary.Game.Ads;
using Formicary.Game.Core;
using Formicary.Game.Save;

namespace Formicary.Game.UI;

/// <summary>
/// The pass-reward popup: pays the level's reward on close, or three times it after a video, then
/// runs the close action it was given (the HUD's start of the next level, or nothing). A reward not
/// yet taken when another level is cleared is shown again with that level's added.
/// </summary>
public sealed class PassLevelHint : Behaviour
{
    public Label? BaseBum;
    public Label? ExtraNum;
    public Button? AdsButton;
    public Button? CloseButton;

    [NotCopied] public ulong curNum;

    Action? callBack;
    readonly RewardOpening opening = new();

    protected override void Start()
    {
        AdsButton?.OnClick.AddListener(OnAdsClick);
        CloseButton?.OnClick.AddListener(OnCloseClick);
    }

    public void Show(ulong rewardsNum, Action? onClose)
    {
        AudioManager.Instance?.Play(AudioName.name03);
        AudioManager.Instance?.Play(AudioName.name05);
        curNum = rewardsNum;
        ShowAmount(rewardsNum);
        callBack = onClose;
        AdsButton.OrNull()?.SceneObject.SetActive(PlayerSettings.Instance.VideoOffers);
        opening.Open();
        SceneObject.SetActive(true);
    }

    public void OnCloseClick()
    {
        if (!opening.TakePayment()) return;
        Pay();
    }

    public void OnAdsClick()
    {
        var asked = curNum;
        SDKInsert.GetInstance().showVideo(VIDEOTYPE.OFFLINE, opening.VideoCallback(AdCallBack, () => PayLate(asked)));
    }

    public void AdCallBack()
    {
        if (!opening.TakePayment()) return;
        curNum = RewardOpening.Tripled(curNum);
        Pay();
    }

    // The video was asked for before another level's reward joined this one: it pays the amount it
    // offered, tripled, and the popup stays open for the rest, which its close then pays plainly.
    void PayLate(ulong asked)
    {
        var share = Math.Min(asked, curNum);
        curNum -= share;
        var baseData = PlayerData.Instance.playerBaseData;
        baseData.PendingPassReward -= Math.Min(share, baseData.PendingPassReward);
        ShowAmount(curNum);
        var amount = RewardOpening.Tripled(asked);
        PlayerData.Instance.AddMoney(amount);
        SimpleTimer.Instance?.RequestSave();
        UIManager.Instance.MainUi?.PlayBonusEffect(amount, true);
        AudioManager.Instance?.Play(AudioName.name01);
    }

    void ShowAmount(ulong amount)
    {
        if (BaseBum != null) BaseBum.Text = UIUtility.ChangeBigNum(amount);
        if (ExtraNum != null) ExtraNum.Text = UIUtility.ChangeBigNum(RewardOpening.Tripled(amount));
    }

    void Pay()
    {
        var amount = curNum;
        var close = callBack;
        callBack = null;
        PlayerData.Instance.playerBaseData.PendingPassReward = 0UL;
        PlayerData.Instance.AddMoney(amount);
        SimpleTimer.Instance?.RequestSave();
        SceneObject.SetActive(false);
        close?.Invoke();
        UIManager.Instance.MainUi?.PlayBonusEffect(amount, true);
        AudioManager.Instance?.Play(AudioName.name01);
    }
}

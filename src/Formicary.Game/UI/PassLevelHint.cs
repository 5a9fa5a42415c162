using Formicary.Engine.Core;
using Formicary.Engine.UI;
using Formicary.Game.Audio;
using Formicary.Game.Ads;
using Formicary.Game.Core;
using Formicary.Game.Save;

namespace Formicary.Game.UI;

/// <summary>
/// The pass-reward popup: pays the level's reward on close, or three times it after a video, then
/// runs the close action it was given (the HUD's start of the next level, or nothing).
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
        if (BaseBum != null) BaseBum.Text = UIUtility.ChangeBigNum(rewardsNum);
        if (ExtraNum != null) ExtraNum.Text = UIUtility.ChangeBigNum(RewardOpening.Tripled(rewardsNum));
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
        SDKInsert.GetInstance().showVideo(VIDEOTYPE.OFFLINE, opening.VideoCallback(AdCallBack));
    }

    public void AdCallBack()
    {
        if (!opening.TakePayment()) return;
        curNum = RewardOpening.Tripled(curNum);
        Pay();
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

/*
 * Show stores an amount and a callback and opens one payment; a click on either button settles it
 * in OnCloseClick, which adds the money and requests a save before hiding the popup and running
 * the callback.
 */
using Formicary.Engine.Core;
using Formicary.Engine.UI;
using Formicary.Game.Audio;
using Formicary.Game.Core;
using Formicary.Game.Save;

namespace Formicary.Game.UI;

/// <summary>The special reward popup: pays a given amount, with no video multiplier, once per opening.</summary>
public sealed class SpRewardHint : Behaviour
{
    public Label? RewardNumText;
    public Button? CloseButton;
    public Button? AdsButton;

    [NotCopied] public int curNum;

    Action? callBack;
    readonly RewardOpening opening = new();

    protected override void Start()
    {
        AdsButton?.OnClick.AddListener(OnAdsClick);
        CloseButton?.OnClick.AddListener(OnCloseClick);
    }

    public void Show(int rewardsNum, Action? onClose)
    {
        AudioManager.Instance?.Play(AudioName.name03);
        AudioManager.Instance?.Play(AudioName.name05);
        curNum = rewardsNum;
        if (RewardNumText != null) RewardNumText.Text = UIUtility.ChangeBigNum(rewardsNum);
        callBack = onClose;
        opening.Open();
        SceneObject.SetActive(true);
    }

    public void OnCloseClick()
    {
        // Show raises the opening's number, say to 1 with 0 paid, so the first click pays; a
        // second finds 1 paid and returns, as does a click before any Show (0 and 0).
        if (!opening.TakePayment()) return;
        var close = callBack;
        // Cleared before the call, so a callback that shows this popup again keeps the one it
        // sets.
        callBack = null;
        PlayerData.Instance.AddMoney(curNum);
        SimpleTimer.Instance?.RequestSave();
        SceneObject.SetActive(false);
        close?.Invoke();
        // The test also keeps a negative count from wrapping to a huge ulong in the cast.
        if (curNum > 0) UIManager.Instance.MainUi?.PlayBonusEffect((ulong)curNum, true);
        AudioManager.Instance?.Play(AudioName.name01);
    }

    public void OnAdsClick() => OnCloseClick();
}

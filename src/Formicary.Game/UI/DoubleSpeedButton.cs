using Formicary.Engine.Core;
using Formicary.Engine.UI;
using Formicary.Game.Ads;
using Formicary.Game.Config;
using Formicary.Game.Core;
using Formicary.Game.Save;
using Formicary.Game.World;

namespace Formicary.Game.UI;

/// <summary>
/// The double-speed offer: after a video every ant walks twice as fast for <c>DoubleSpeedTime</c>
/// seconds, counted down on the button; then the button goes away for <c>DoubleRewardSpace</c> seconds.
/// A period goes on across level starts.
/// </summary>
public sealed class DoubleSpeedButton : Behaviour
{
    const float ReopenDelay = 3f;
    const float DoubleRate = 2f;
    const float NormalRate = 1f;

    public Button? SpeedButton;
    public SliderCountDown? SliderCountDown;

    /// <summary>The mark that a click plays a video.</summary>
    public SceneObject? VideoTag;

    [NotCopied] public bool isInEffect;

    // The offer is due (not in its pause after a period), whether or not videos are wanted.
    bool offered;

    protected override void Start()
    {
        SpeedButton?.OnClick.AddListener(OnDoubleSpeedClick);
    }

    /// <summary>Called at every level start and when the pause after a period is over.</summary>
    public void Show()
    {
        if (isInEffect)
        {
            // A level start has set the rate back to 1.
            SetRate(DoubleRate);
            return;
        }
        offered = true;
        if (SceneObject.ActiveSelf || !PlayerSettings.Instance.VideoOffers) return;
        SceneObject.SetActive(true);
        VideoTag?.SetActive(true);
        if (SliderCountDown) SliderCountDown!.SceneObject.SetActive(false);
        if (SpeedButton != null) SpeedButton.Interactable = true;
        DataPoint.Instance.DataPointEvent("Doublespeedshow", "首页-展示-双倍速度按钮");
    }

    public void OnDoubleSpeedClick()
    {
        if (!PlayerSettings.Instance.VideoOffers) return;
        if (SpeedButton != null) SpeedButton.Interactable = false;
        SimpleTimer.Instance?.AddTask(OpenSpeedButton, ReopenDelay, 0, 0f, false);
        DataPoint.Instance.DataPointEvent("Doublespeedclick", "首页-点击-双倍速度按钮");
        SDKInsert.GetInstance().showVideo(VIDEOTYPE.DOUBLESPEED, DoubleSpeedCallBack);
    }

    public void OpenSpeedButton()
    {
        if (SpeedButton != null) SpeedButton.Interactable = PlayerSettings.Instance.VideoOffers;
    }

    public void DoubleSpeedCallBack()
    {
        SetRate(DoubleRate);
        // A video that closes after the period has ended and the button has gone still gives a whole
        // period, with its countdown on screen and an end that comes.
        SceneObject.SetActive(true);
        isInEffect = true;
        if (!SliderCountDown) return;
        SliderCountDown!.SceneObject.SetActive(true);
        SliderCountDown.Show(Game_Config.Instance.DoubleSpeedTime, OnPeriodEnd);
    }

    /// <summary>
    /// Videos turned off hide the offer; a period under way keeps its countdown, on a button that buys no
    /// second one. Turned on, they bring back an offer that is due.
    /// </summary>
    public void OnVideoOffersChange(bool on)
    {
        if (isInEffect)
        {
            if (SpeedButton != null) SpeedButton.Interactable = on;
            VideoTag?.SetActive(on);
            return;
        }
        if (!on)
        {
            SceneObject.SetActive(false);
            return;
        }
        if (offered && !SceneObject.ActiveSelf)
        {
            offered = false;
            Show();
        }
    }

    void OnPeriodEnd()
    {
        SetRate(NormalRate);
        isInEffect = false;
        offered = false;
        SceneObject.SetActive(false);
        SimpleTimer.Instance?.AddTask(Show, Game_Config.Instance.DoubleRewardSpace, 0, 0f, false);
    }

    static void SetRate(float rate)
    {
        var world = WorldCtrl.Instance;
        if (world) world.SetCurSpeedRate(rate);
    }
}

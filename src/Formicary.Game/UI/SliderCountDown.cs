using Formicary.Engine.Core;
using Formicary.Engine.Timing;
using Formicary.Engine.UI;

namespace Formicary.Game.UI;

/// <summary>
/// Drains a fill over a given time, then runs an action. Hiding its object ends the countdown without
/// the action and fills the picture again.
/// </summary>
public sealed class SliderCountDown : Behaviour
{
    public Image? Fill;

    /// <summary>Shows the seconds left as "mm:ss"; optional, set in the scene.</summary>
    public Label? TimeText;

    [NotCopied] public bool isShow;
    [NotCopied] public float curTime;
    [NotCopied] public float curMaxTime;

    Action? callBack;
    int shownSeconds = -1;

    public void Show(float maxTime, Action? cb)
    {
        curTime = 0f;
        curMaxTime = maxTime;
        callBack = cb;
        isShow = true;
        SetFill(1f);
        ShowSecondsLeft();
    }

    protected override void Update()
    {
        if (!isShow) return;
        if (curTime < curMaxTime)
        {
            curTime += Time.DeltaTime;
            SetFill((curMaxTime - curTime) / curMaxTime);
            ShowSecondsLeft();
            return;
        }
        // Stopped before the action runs, so an action that starts a new countdown keeps it.
        var end = callBack;
        curTime = 0f;
        isShow = false;
        end?.Invoke();
    }

    protected override void OnDisable()
    {
        SetFill(1f);
        isShow = false;
    }

    void SetFill(float amount)
    {
        if (Fill != null) Fill.FillAmount = Math.Clamp(amount, 0f, 1f);
    }

    void ShowSecondsLeft()
    {
        if (TimeText == null) return;
        var seconds = (int)MathF.Ceiling(MathF.Max(0f, curMaxTime - curTime));
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        CountdownText.Show(TimeText, seconds);
    }
}

using Formicary.Engine.Core;
using Formicary.Engine.Timing;
using Formicary.Engine.UI;

namespace Formicary.Game.UI;

/// <summary>One running trial on the HUD: the ant's icon, a fill that drains and the time left as "mm:ss".</summary>
public sealed class TryOutAntItemView : Behaviour
{
    public Image? FillImg;
    public Image? Icon;
    public Label? CountDown;

    [NotCopied] public float maxTime;
    [NotCopied] public float curTime;
    [NotCopied] public bool isFinish;
    [NotCopied] public int curId;

    Action<TryOutAntItemView>? onEndCallback;

    public void ShowDropIcon(int id, float buffTime, Action<TryOutAntItemView> onEnd)
    {
        curId = id;
        if (Icon != null) Icon.Sprite = AntTexts.Icon(id);
        maxTime = buffTime;
        curTime = buffTime;
        onEndCallback = onEnd;
        isFinish = false;
        ShowTime();
    }

    protected override void Update()
    {
        if (isFinish) return;
        if (curTime > 0f)
        {
            curTime -= Time.DeltaTime;
            ShowTime();
            return;
        }
        isFinish = true;
        onEndCallback?.Invoke(this);
    }

    void ShowTime()
    {
        if (FillImg != null) FillImg.FillAmount = maxTime > 0f ? MathF.Max(0f, curTime / maxTime) : 0f;
        // Whole minutes and whole seconds, both cut: 4 min 5.7 s left reads 04:05.
        if (CountDown != null) CountdownText.Show(CountDown, (int)MathF.Max(0f, curTime));
    }
}

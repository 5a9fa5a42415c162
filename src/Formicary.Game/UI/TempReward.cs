using Formicary.Engine.Core;
using Formicary.Engine.Rendering;
using Formicary.Engine.Tweening;
using Formicary.Engine.UI;
using Formicary.Game.Ads;
using Formicary.Game.Config;
using Formicary.Game.Core;
using Formicary.Game.Save;

namespace Formicary.Game.UI;

/// <summary>
/// The reward that crosses into the scene: drawn at each level start, it moves in 10 seconds into the
/// level and waits 20 seconds for a click; a video pays a lump that grows with the three upgrade prices.
/// </summary>
public sealed class TempReward : Behaviour
{
    const float ShowDelay = 10f;
    const float MoveTime = 2f;
    const float WaitTime = 20f;
    const string MoveState = "Move";
    const string IdleState = "Idle";

    public Button? TempRewardButton;
    public SliderCountDown? SliderCountDown;
    public RectTransform? RewardRect;
    public Animator? RewardAnimator;
    public Transform? ModelParent;

    /// <summary>Anchored x where the entrance starts and where it ends.</summary>
    public float StartX = -200f;
    public float EndX = 160f;

    [NotCopied] public TimerTask? timerTask;
    [NotCopied] public Tween? tweener;

    // Counts the entrances, so a video asked for during one hides only that one when it pays.
    int showing;

    protected override void Start()
    {
        TempRewardButton?.OnClick.AddListener(OnTempRewardClick);
    }

    /// <summary>Called at every level start: cancels what the last level had and draws for this one.</summary>
    public void OnLoadStage()
    {
        Hide();
        timerTask?.Stop();
        timerTask = null;
        var r = GameRandom.Range(0, 100);
        if (Game_Config.Instance.SceneParticularlyEarningsOdds < r) return;
        timerTask = SimpleTimer.Instance?.AddTask(ShowSceneRewards, ShowDelay, 0, 0f, false);
    }

    public void ShowSceneRewards()
    {
        timerTask = null;
        // Its coins are paid for by a video: not shown to a player who wants none.
        if (!PlayerSettings.Instance.VideoOffers) return;
        showing++;
        var rect = RewardRect ?? SceneObject.RectTransform!;
        rect.AnchoredPosition = rect.AnchoredPosition with { X = StartX };
        SceneObject.SetActive(true);
        DataPoint.Instance.DataPointEvent("Temporaryrewardshow", "首页-展示-临时奖励按钮");
        RewardAnimator?.Play(MoveState);
        tweener = rect.AnchorPosXTo(EndX, MoveTime).OnComplete(OnArrived);
    }

    void OnArrived()
    {
        tweener = null;
        SliderCountDown?.Show(WaitTime, Hide);
        RewardAnimator?.Play(IdleState);
    }

    public void OnTempRewardClick()
    {
        DataPoint.Instance.DataPointEvent("Temporaryrewardclick", "首页-点击-临时奖励按钮");
        SDKInsert.GetInstance().showVideo(VIDEOTYPE.TEMPORARYREWARD, RequestReward());
    }

    // The video pays when it closes, also once the countdown has hidden the reward, and once only.
    Action RequestReward()
    {
        var askedDuring = showing;
        var paid = false;
        return () =>
        {
            if (paid) return;
            paid = true;
            if (askedDuring == showing) TempRewardAdCallBack();
            else Pay();
        };
    }

    /// <summary>The video was watched: pays the reward and takes it away.</summary>
    public void TempRewardAdCallBack()
    {
        Pay();
        Hide();
    }

    void Pay()
    {
        var amount = RewardAmount();
        PlayerData.Instance.AddMoney(amount);
        SimpleTimer.Instance?.RequestSave();
        UIManager.Instance.MainUi?.PlayBonusEffect(amount, true);
    }

    public void Hide()
    {
        // A reward paid while it moves in must not start its countdown behind the scenes.
        tweener?.Kill();
        tweener = null;
        SceneObject.SetActive(false);
    }

    /// <summary>The three current upgrade prices (a property at its top counts its last price) times <c>SceneParticularlyEarnings</c>.</summary>
    public static ulong RewardAmount()
    {
        var world = PlayerData.Instance.MapDataCtrl.CurWorldSaveData;
        var sum = 0UL;
        sum = Add(sum, Price(world.Chapter, world.SpeedLv, static r => r.SpeedCost));
        sum = Add(sum, Price(world.Chapter, world.CountLv, static r => r.CountCost));
        sum = Add(sum, Price(world.Chapter, world.PowerLv, static r => r.PowerCost));
        var amount = (float)(double)sum * Game_Config.Instance.SceneParticularlyEarnings;
        // Held at the largest count, as coins are; nothing for a negative or broken factor.
        if (!(amount > 0f)) return 0UL;
        return amount >= 18446744073709551615f ? ulong.MaxValue : (ulong)amount;
    }

    static ulong Price(int chapter, int level, Func<AntWorldConfigRow, ulong> column)
    {
        var table = AntWorldConfig.Instance;
        var price = table[MapDataCtrl.CombineLevelId(chapter, level)] is { } row ? column(row) : 0UL;
        if (price != 0UL || level <= 1) return price;
        return table[MapDataCtrl.CombineLevelId(chapter, level - 1)] is { } lower ? column(lower) : 0UL;
    }

    static ulong Add(ulong a, ulong b) => a + b < a ? ulong.MaxValue : a + b;
}

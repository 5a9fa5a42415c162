using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Timing;
using Formicary.Engine.UI;
using Formicary.Game.Ads;
using Formicary.Game.Config;
using Formicary.Game.Core;
using Formicary.Game.Save;
using Formicary.Game.UI;

namespace Formicary.Game.Online;

/// <summary>
/// One drifting bullet comment: it shows the comment's first characters in the colour of the player's
/// chapter, moves left from its start until it has left the area and hands itself back at the end. A
/// click offers a video that shows the whole comment, here and in the comment popup.
/// </summary>
public sealed class BarrageText : Behaviour
{
    const float MoveDelay = 0.02f;
    const float PortraitWidth = 1080f;
    const string Ellipsis = "...";

    /// <summary>The width of the comment area: the canvas's, which a wide window makes wider than the portrait 1080.</summary>
    public static float AreaWidthOf(RectTransform? area) => area != null && area.Size.X > 0f ? area.Size.X : PortraitWidth;

    float AreaWidth => AreaWidthOf(RectTransform?.Parent as RectTransform);

    /// <summary>Its rectangle in the comment area; the width follows the label, the pivot is at the left edge.</summary>
    public RectTransform? RectTransform;

    public Label? Text;

    public Button? Button;

    /// <summary>Seconds of scaled game time from the start x to the end x.</summary>
    public float BarrageMoveTime = 2f;

    [NotCopied] public Action<BarrageText>? onMoveEnd;
    [NotCopied] public string curText = "";
    [NotCopied] public Vector2 basePos;
    [NotCopied] public Vector2 aPos;
    [NotCopied] public float endPosX;
    [NotCopied] public float speed;
    [NotCopied] public bool isMove;

    // Counts the showings, so that a reward that arrives after this object moved on to another
    // comment does not touch that one.
    int showCount;
    TimerTask? moveTask;
    Action? startMove;
    Action? resetEnd;

    protected override void Awake()
    {
        startMove = StartMove;
        resetEnd = ResetEndX;
    }

    protected override void Start() => Button?.OnClick.AddListener(OnClick);

    public void Show(string text, Vector2 pos, Action<BarrageText> onEnd)
    {
        onMoveEnd = onEnd;
        curText = text ?? "";
        showCount++;
        if (Text != null)
        {
            Text.Text = Shorten(curText, Game_Config.Instance.BarrageShowCharNumUnAds);
            Text.Color = ChapterColor();
        }
        if (RectTransform != null) RectTransform.AnchoredPosition = pos;
        aPos = pos;
        basePos = pos;
        SceneObject.SetActive(true);
        Schedule(startMove);
    }

    /// <summary>The first <paramref name="count"/> UTF-16 units and "..." when the text is longer; a pair of surrogates is never split.</summary>
    public static string Shorten(string text, int count)
    {
        if (text.Length <= count) return text;
        var cut = Math.Max(0, count);
        if (cut > 0 && char.IsHighSurrogate(text[cut - 1])) cut--;
        return text[..cut] + Ellipsis;
    }

    static Color ChapterColor()
    {
        var chapter = PlayerData.Instance.MapDataCtrl.CurWorldSaveData.Chapter;
        return ChapterBonus.Instance[chapter]?.BarrageColor ?? Color.White;
    }

    float Width => RectTransform?.Size.X ?? 0f;

    void Schedule(Action? action)
    {
        moveTask?.Stop();
        moveTask = SimpleTimer.Instance?.AddTask(action, MoveDelay, 0, 0f, false);
    }

    void StartMove()
    {
        moveTask = null;
        // Every comment leaves at the area's left edge, one that started right of the entry too.
        var area = AreaWidth;
        endPosX = -area / 2f - Width;
        isMove = true;
        speed = (Width + area) / BarrageMoveTime;
    }

    // The label grew to the whole comment: it runs further left at the same speed.
    void ResetEndX()
    {
        moveTask = null;
        if (!isMove)
        {
            StartMove();
            return;
        }
        endPosX = -AreaWidth / 2f - Width;
    }

    protected override void Update()
    {
        if (!isMove) return;
        if (aPos.X > endPosX)
        {
            aPos.X -= speed * Time.DeltaTime;
            if (RectTransform != null) RectTransform.AnchoredPosition = aPos;
            return;
        }
        isMove = false;
        onMoveEnd?.Invoke(this);
    }

    protected override void OnDisable()
    {
        speed = 0f;
        isMove = false;
        moveTask?.Stop();
        moveTask = null;
    }

    public void OnClick()
    {
        // The whole comment is a video's reward: a player who wants none is not sent to one.
        if (!PlayerSettings.Instance.VideoOffers) return;
        DataPoint.Instance.DataPointEvent("Barragecontentclick", "首页-点击-弹幕内容");
        var clicked = curText;
        var showing = showCount;
        SDKInsert.GetInstance().showVideo(VIDEOTYPE.BARRAGE, () => OnReward(clicked, showing));
    }

    void OnReward(string clicked, int showing)
    {
        if (showing == showCount && SceneObject.ActiveSelf)
        {
            if (Text != null) Text.Text = clicked;
            Schedule(resetEnd);
        }
        UIManager.Instance.BarrageHint?.Show(clicked);
    }
}

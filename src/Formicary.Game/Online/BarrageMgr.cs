using System.Collections;
using System.Globalization;
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Net;
using Formicary.Engine.Services;
using Formicary.Engine.Timing;
using Formicary.Engine.UI;
using Formicary.Game.Ads;
using Formicary.Game.Core;
using Formicary.Game.I18n;

namespace Formicary.Game.Online;

/// <summary>
/// The bullet-comment board: an on/off switch, a fetch of new comments every <see cref="RequireSpace"/>
/// seconds while it is on, a bounded list walked one comment a second, each placed in a row clear of
/// the one before it, and the player's own comments, posted and shown at once. One request of the
/// board is in flight at a time. A comment the service refuses stays in the field with the reason.
/// </summary>
public sealed class BarrageMgr : Behaviour
{
    const string QueryPath = "/api/bullet/queryBullet";
    const string SendPath = "/api/bullet/send";
    const string SwitchClickEvent = "Barrageswitchclick";
    const string SwitchClickLabel = "首页-点击-弹幕按钮开关";
    const string FetchRefusedLine = "请求失败，返回code{0}";
    const string NewCommentsLine = "获取新弹幕";
    const string NoServerLine = "Barrage: no server is known; the board shows no comments";
    const string UnreadableListLine = "Barrage: a comment list that cannot be read: ";
    const string NoTemplateLine = "Barrage: the scene sets no BarragePrefab with a BarrageText";

    const string SendingText = "BarrageSending";
    const string TooLongText = "BarrageTooLong";
    const string RefusedText = "BarrageRefused";
    const string TooFastText = "BarrageTooFast";
    const string ServerAwayText = "BarrageServerAway";

    static readonly Color OverLengthColor = new(0.9f, 0.22f, 0.16f);

    public Button? OffButton;
    public SceneObject? OnGo;
    public Button? OnButton;
    public TextInput? InputField;
    public SceneObject? BarragePrefab;
    public RectTransform? BarrageArea;

    /// <summary>Sends the field's text, as Enter does.</summary>
    public Button? SendButton;

    /// <summary>The length of the comment against the web service's bound ("12/60").</summary>
    public Label? LengthText;

    /// <summary>What became of the last comment sent: on its way, or why the service did not take it.</summary>
    public Label? StateText;

    public float BarrageShowSpaceTime = 1f;
    public float BarrageStartY = 100f;
    public float BarrageSpaceY = 100f;
    public float BarrageMinSpaceX = 100f;
    public int BarrageRowNum = 3;
    public int MaxBarrageNum = 300;
    public float RequireSpace = 30f;

    [NotCopied] public List<NewBarrage> BarrageList = new();
    [NotCopied] public int curShowIndex;
    [NotCopied] public float curDeltaTime;
    [NotCopied] public bool isShow;
    [NotCopied] public HashSet<int> myBarrageIdList = new();
    [NotCopied] public List<BarrageText> barragePool = new();
    [NotCopied] public BarrageText?[] curBarrageText = [];
    [NotCopied] public int curMaxBarrageId;
    [NotCopied] public TimerTask? requireTimerTask;
    [NotCopied] public bool isRequire;

    string? fetchAddress;
    string? sendAddress;
    int maxCommentLength = OnlineSettings.DefaultMaxCommentLength;
    // The comment on its way; the field keeps it until the service has taken it.
    string? sending;
    WebRequest? request;
    string? stateTextId;
    // The language service it follows, kept so that leaving it never makes a new one during shutdown.
    LanguageUtil? following;
    Color lengthColor = Color.White;
    bool noServerLogged;
    Action? getNewBarrage;
    Action<BarrageText>? recycle;

    /// <summary>The longest comment the service takes, in characters, as shown beside the field.</summary>
    public int MaxCommentLength => maxCommentLength;

    protected override void Start()
    {
        BarrageList = new List<NewBarrage>();
        myBarrageIdList = new HashSet<int>();
        curBarrageText = new BarrageText?[Math.Max(1, BarrageRowNum)];
        getNewBarrage = GetNewBarrage;
        recycle = RecycleBarrage;
        var online = OnlineSettings.Current;
        if (online != null)
        {
            fetchAddress = online.WebServiceAddress + QueryPath;
            sendAddress = online.WebServiceAddress + SendPath;
            maxCommentLength = Math.Max(1, online.MaxCommentLength);
        }

        OffButton?.OnClick.AddListener(OnClickOff);
        OnButton?.OnClick.AddListener(OnClickOn);
        if (InputField != null)
        {
            // A code point takes two UTF-16 units at most: every comment the service takes fits.
            InputField.CharacterLimit = 2 * maxCommentLength;
            InputField.OnSubmit.AddListener(OnClickSend);
            InputField.OnValueChanged.AddListener(OnInputChanged);
        }
        SendButton?.OnClick.AddListener(() => OnClickSend(InputField?.Text ?? ""));
        if (LengthText != null) lengthColor = LengthText.Color;
        RefreshLength();
        ShowState(null);
        following = LanguageUtil.Instance;
        following.OnLanguageChange += OnLanguageChange;

        isShow = false;
        SetShown(OnGo, false);
        SetShown(OffButton, true);
        curShowIndex = 0;
        curDeltaTime = 0f;
        curMaxBarrageId = 0;
        DataPoint.Instance.DataPointEvent("Barrageswitchshow", "首页-展示-弹幕按钮开关");
    }

    /// <summary>Switches the board on.</summary>
    public void OnClickOff()
    {
        isShow = true;
        SetShown(OnGo, true);
        SetShown(OffButton, false);
        requireTimerTask?.Stop();
        requireTimerTask = SimpleTimer.Instance?.AddTask(getNewBarrage, 0f, -1, RequireSpace, false);
        DataPoint.Instance.DataPointEvent(SwitchClickEvent, SwitchClickLabel);
    }

    /// <summary>Switches the board off; the list, its place and the own comments stay for the next time.</summary>
    public void OnClickOn()
    {
        isShow = false;
        SetShown(OnGo, false);
        SetShown(OffButton, true);
        requireTimerTask?.Stop();
        requireTimerTask = null;
        Array.Clear(curBarrageText);
        if (BarrageArea != null)
        {
            var children = BarrageArea.Children;
            for (var i = 0; i < children.Count; i++)
                if (children[i].SceneObject.ActiveSelf && children[i].SceneObject.GetComponent<BarrageText>() is { } shown) RecycleBarrage(shown);
        }
        DataPoint.Instance.DataPointEvent(SwitchClickEvent, SwitchClickLabel);
    }

    protected override void Update()
    {
        if (BarrageList.Count == 0 || !isShow) return;
        if (curDeltaTime < BarrageShowSpaceTime)
        {
            curDeltaTime += Time.UnscaledDeltaTime;
            return;
        }
        curDeltaTime = 0f;
        ShowBarrage();
    }

    public void ShowBarrage()
    {
        // Just past the right edge of the area, which spans a wide window too.
        var entryX = BarrageText.AreaWidthOf(BarrageArea) / 2f;
        var row = curShowIndex % curBarrageText.Length;
        var last = curBarrageText[row]?.RectTransform;
        // A row whose last comment has not come in yet takes no other: a queue of long comments would grow
        // off screen without end, and a comment just posted would show minutes later.
        if (last != null && last.AnchoredPosition.X > entryX) return;
        var text = TakeBarrageText();
        if (text == null) return;
        var startX = entryX;
        if (last != null)
            startX = MathF.Max(entryX, last.AnchoredPosition.X + last.Size.X + BarrageMinSpaceX);
        curBarrageText[row] = text;
        text.Show(BarrageList[curShowIndex].content ?? "", new Vector2(startX, BarrageStartY - row * BarrageSpaceY), recycle!);
        curShowIndex++;
        if (curShowIndex >= BarrageList.Count) curShowIndex = 0;
    }

    BarrageText? TakeBarrageText()
    {
        if (barragePool.Count > 0)
        {
            var pooled = barragePool[0];
            barragePool.RemoveAt(0);
            return pooled;
        }
        if (BarragePrefab == null || BarragePrefab.GetComponent<BarrageText>() == null)
        {
            Log.Error(NoTemplateLine);
            return null;
        }
        return SceneObject.Instantiate(BarragePrefab, BarrageArea).GetComponent<BarrageText>();
    }

    /// <summary>Hides a comment at the end of its run and keeps it for the next one.</summary>
    public void RecycleBarrage(BarrageText barrageText)
    {
        barrageText.SceneObject.SetActive(false);
        if (!barragePool.Contains(barrageText)) barragePool.Add(barrageText);
        // A row goes by where its last comment is; one that left the screen no longer holds the row back,
        // and once reused it stands in another row.
        for (var r = 0; r < curBarrageText.Length; r++)
            if (curBarrageText[r] == barrageText) curBarrageText[r] = null;
    }

    /// <summary>Fetches the comments newer than the newest known one; run by the polling task.</summary>
    public void GetNewBarrage()
    {
        string uri;
        if (curMaxBarrageId <= 0)
        {
            BarrageList.Clear();
            myBarrageIdList.Clear();
            curShowIndex = 0;
            uri = fetchAddress ?? "";
        }
        else
        {
            uri = string.Format(CultureInfo.InvariantCulture, "{0}?id={1}", fetchAddress, curMaxBarrageId);
        }
        if (fetchAddress == null)
        {
            if (!noServerLogged) Log.Info(NoServerLine);
            noServerLogged = true;
            return;
        }
        StartRoutine(GetRequest(uri, GetNewBarrageCallBack));
    }

    public void GetNewBarrageCallBack(string json)
    {
        var reply = OnlineJson.Parse<Barrage>(json, out var problem);
        if (reply == null)
        {
            Log.Error(UnreadableListLine + problem);
            return;
        }
        if (reply.code != 0)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, FetchRefusedLine, reply.code));
            return;
        }
        var kept = new List<NewBarrage>();
        foreach (var comment in reply.data ?? [])
            if (comment != null && !myBarrageIdList.Contains(comment.id)) kept.Add(comment);
        if (kept.Count == 0) return;
        curMaxBarrageId = kept[0].id;
        if (BarrageList.Count == 0)
        {
            BarrageList.AddRange(kept);
        }
        else
        {
            Log.Info(NewCommentsLine);
            BarrageList.InsertRange(curShowIndex, kept);
        }
        TrimList();
    }

    // The oldest go first (of equal ids, the first in the list); the place in the list stays on the same comment.
    void TrimList()
    {
        var bound = Math.Max(1, MaxBarrageNum);
        while (BarrageList.Count > bound)
        {
            var smallest = 0;
            for (var i = 1; i < BarrageList.Count; i++)
                if (BarrageList[i].id < BarrageList[smallest].id) smallest = i;
            BarrageList.RemoveAt(smallest);
            if (smallest < curShowIndex) curShowIndex--;
        }
        if (curShowIndex >= BarrageList.Count) curShowIndex = 0;
    }

    /// <summary>Sends the field's text (Enter, or the send button); the text stays until the service has taken it.</summary>
    public void OnClickSend(string txt)
    {
        DataPoint.Instance.DataPointEvent("Sendabarrageclick", "首页-点击-弹幕发送");
        if (string.IsNullOrWhiteSpace(txt)) return;
        if (sending != null) return;
        if (CommentLength(txt) > maxCommentLength)
        {
            ShowState(TooLongText);
            return;
        }
        if (sendAddress == null)
        {
            ShowState(ServerAwayText);
            return;
        }
        sending = txt;
        ShowState(SendingText);
        SendBarrage(txt);
    }

    public void SendBarrage(string barrage) => StartRoutine(Upload(sendAddress ?? "", barrage, OnGetRespond));

    /// <summary>Takes the service's answer to a sent comment: only a comment it took is shown and kept as the player's own.</summary>
    public void OnGetRespond(string barrage, string retJson)
    {
        sending = null;
        var reply = OnlineJson.Parse<BarrageRespond>(retJson, out _);
        if (reply == null)
        {
            ShowState(ServerAwayText);
            return;
        }
        if (reply.code != 0)
        {
            ShowState(RefusalText(reply.code));
            return;
        }
        BarrageList.Insert(Math.Min(curShowIndex, BarrageList.Count), new NewBarrage { id = reply.data, content = barrage });
        myBarrageIdList.Add(reply.data);
        if (InputField != null && InputField.Text == barrage) InputField.Text = "";
        ShowState(null);
    }

    static string RefusalText(int code) => code switch
    {
        413 => TooLongText,
        429 => TooFastText,
        >= 400 and < 500 => RefusedText,
        _ => ServerAwayText,
    };

    IEnumerator GetRequest(string uri, Action<string> callBack)
    {
        if (isRequire) yield break;
        isRequire = true;
        using var get = request = OnlineRequests.Get(uri);
        yield return get.Send();
        isRequire = false;
        request = null;
        if (get.Succeeded) callBack(get.Text);
        else OnlineRequests.LogFailure(uri, get);
    }

    IEnumerator Upload(string url, string data, Action<string, string> callBack)
    {
        // A comment asked for while a fetch runs goes as soon as it ends: the player's words are not lost.
        while (isRequire) yield return null;
        isRequire = true;
        using var post = request = OnlineRequests.Post(url + "?content=" + Uri.EscapeDataString(data));
        yield return post.Send();
        isRequire = false;
        request = null;
        callBack(data, post.Text);
        if (!post.Succeeded) Log.Info(post.Error ?? "");
    }

    // A board whose object is hidden loses its routines: a request they waited for must not hold the flag.
    protected override void OnDisable()
    {
        request?.Dispose();
        request = null;
        isRequire = false;
        if (sending == null) return;
        sending = null;
        ShowState(null);
    }

    void OnInputChanged(string text)
    {
        RefreshLength();
        if (sending == null) ShowState(null);
    }

    void RefreshLength()
    {
        if (LengthText == null) return;
        var length = CommentLength(InputField?.Text ?? "");
        LengthText.Text = length.ToString(CultureInfo.InvariantCulture) + "/" + maxCommentLength.ToString(CultureInfo.InvariantCulture);
        LengthText.Color = length > maxCommentLength ? OverLengthColor : lengthColor;
    }

    /// <summary>Characters as the service counts them: code points of the text without the spaces around it.</summary>
    public static int CommentLength(string text)
    {
        var n = 0;
        foreach (var _ in text.AsSpan().Trim().EnumerateRunes()) n++;
        return n;
    }

    void OnLanguageChange(LanguageType type) => ShowState(stateTextId);

    protected override void OnDestroy()
    {
        if (following != null) following.OnLanguageChange -= OnLanguageChange;
        following = null;
    }

    void ShowState(string? textId)
    {
        stateTextId = textId;
        if (StateText == null) return;
        var shown = textId != null;
        SetShown(StateText, shown);
        if (!shown) return;
        var text = LanguageUtil.Instance.GetCurLanguageText(textId);
        StateText.Text = textId == TooLongText ? string.Format(CultureInfo.InvariantCulture, text, maxCommentLength) : text;
    }

    static void SetShown(Component? c, bool shown)
    {
        if (c) c!.SceneObject.SetActive(shown);
    }

    static void SetShown(SceneObject? o, bool shown)
    {
        if (o) o!.SetActive(shown);
    }
}

using System.Collections;
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Services;
using Formicary.Engine.Timing;
using Formicary.Engine.Tweening;
using Formicary.Engine.UI;
using Formicary.Game.Config;
using Formicary.Game.UI;

namespace Formicary.Game.Online;

/// <summary>
/// The notice banner on the main screen: it fetches the notices, shows them one after the other for a
/// while each, closes, waits and fetches again; a fetch that fails is tried again after the same wait.
/// A click opens the whole notice with its large picture.
/// </summary>
public sealed class NoticeParentView : Behaviour
{
    const string BoardPath = "/api/notice/board";
    const float OpenSeconds = 0.8f;
    // A table without the waits must not make the banner ask the server every frame.
    const int ShortestWait = 1;
    const string NoServerLine = "Notices: no server is known; the banner stays closed";
    const string UnreadableLine = "Notices: a notice list that cannot be read: ";

    static readonly Vector3 startScale = new(1f, 0f, 1f);

    /// <summary>The banner, which opens and closes.</summary>
    public Transform? Content;
    public Button? Button;
    public RectTransform? TextParent;
    public Label? TittleText;
    public Label? ContentText;
    public Image? Icon;
    public float NoImageWidth;
    public float HasImageWidth;

    [NotCopied] public OrderedDictionary<int, NoticeData> curNoticeDic = new();
    [NotCopied] public NoticeDetailHint? noticeDetailHint;
    [NotCopied] public NoticeData? curShowNoticeData;
    [NotCopied] public bool isRequire;

    string? noticeAddress;
    readonly PictureSlot iconSlot = new();

    protected override void Start()
    {
        Button?.OnClick.AddListener(OnClick);
        noticeDetailHint = UIManager.Instance.NoticeDetailHint;
        if (OnlineSettings.Current is { } online) noticeAddress = online.WebServiceAddress + BoardPath;
        GetNotice();
    }

    public void GetNotice()
    {
        if (noticeAddress == null)
        {
            Log.Info(NoServerLine);
            return;
        }
        StartRoutine(GetRequest(noticeAddress, OnGetNotice));
    }

    IEnumerator GetRequest(string uri, Action<string> callBack)
    {
        if (isRequire) yield break;
        isRequire = true;
        bool answered;
        using (var request = OnlineRequests.Get(uri))
        {
            yield return request.Send();
            isRequire = false;
            answered = request.Succeeded;
            if (answered) callBack(request.Text);
            else OnlineRequests.LogFailure(uri, request);
        }
        // Without an answer the cycle would end here for good: the notices are asked for again later.
        if (!answered) yield return FetchAgainLater();
    }

    public void OnGetNotice(string json)
    {
        var reply = OnlineJson.Parse<AllNotice>(json, out var problem);
        if (reply == null)
        {
            Log.Error(UnreadableLine + problem);
            StartRoutine(FetchAgainLater());
            return;
        }
        curNoticeDic.Clear();
        // Two notices of one id: the later text in the earlier place.
        foreach (var notice in reply.data ?? [])
            if (notice != null) curNoticeDic[notice.id] = notice;
        StartRoutine(ShowNoticeList());
    }

    IEnumerator ShowNoticeList()
    {
        var notices = new List<NoticeData>(curNoticeDic.Values);
        var showTime = Game_Config.Instance.NoticeShowTimeLength;
        foreach (var notice in notices)
        {
            // A notice under a popup is not read (the offline earnings at a start cover the first one):
            // it waits for a clear screen, and its time runs only while nothing covers it. Its own
            // whole-notice popup follows the banner and does not count.
            while (Covered()) yield return null;
            ShowNotice(notice);
            for (var shown = 0f; shown < showTime;)
            {
                yield return null;
                if (!Covered()) shown += Time.DeltaTime;
            }
        }
        Close();
        yield return FetchAgainLater();
    }

    bool Covered() => EscapeClose.AnyShown(noticeDetailHint?.Content);

    IEnumerator FetchAgainLater()
    {
        yield return new WaitForSeconds(Math.Max(ShortestWait, Game_Config.Instance.NoticeRequireTimeSpcace));
        GetNotice();
    }

    public void ShowNotice(NoticeData data)
    {
        if (TittleText != null) TittleText.Text = data.title;
        if (ContentText != null) ContentText.Text = data.content;
        var hasImage = !string.IsNullOrEmpty(data.smallImg);
        if (Icon != null) Icon.SceneObject.SetActive(hasImage);
        TextParent?.SetSize(0, hasImage ? HasImageWidth : NoImageWidth);
        if (Content != null)
        {
            Tween.KillAll(Content);
            if (!Content.SceneObject.ActiveSelf)
            {
                Content.SceneObject.SetActive(true);
                Content.LocalScale = startScale;
                Content.ScaleTo(Vector3.One, OpenSeconds);
            }
            else
            {
                // Still open, or caught closing: it stays open.
                Content.LocalScale = Vector3.One;
            }
        }
        StartRoutine(DownloadImage(data.smallImg));
        if (noticeDetailHint != null && noticeDetailHint.IsOpen) noticeDetailHint.Show(data);
        curShowNoticeData = data;
    }

    IEnumerator DownloadImage(string uri) => NoticePictures.Instance.DownloadImage(uri, Icon, iconSlot);

    public void OnClick()
    {
        if (curShowNoticeData != null) noticeDetailHint?.Show(curShowNoticeData);
    }

    public void Close()
    {
        if (Content == null) return;
        var banner = Content;
        Tween.KillAll(banner);
        banner.ScaleTo(startScale, OpenSeconds).OnComplete(() => banner.SceneObject.SetActive(false));
    }

    protected override void OnDisable()
    {
        iconSlot.Abort();
        isRequire = false;
    }
}

using System.Collections;
using Formicary.Engine.Core;
using Formicary.Engine.UI;

namespace Formicary.Game.Online;

/// <summary>The popup with a whole notice and its large picture; it follows the banner while it is open.</summary>
public sealed class NoticeDetailHint : Behaviour
{
    /// <summary>The popup itself, shown and hidden; this component stays on a shown object for its downloads.</summary>
    public SceneObject? Content;
    public Button? CloseBtn;
    public Label? TittleText;
    public Label? ContentText;
    public Image? Image;
    public RectTransform? ContentRectTransform;
    public float NoImageHeight;
    public float HasImageHeight;

    readonly PictureSlot imageSlot = new();

    public bool IsOpen => Content != null && Content.ActiveSelf;

    protected override void Start() => CloseBtn?.OnClick.AddListener(() => Content?.SetActive(false));

    public void Show(NoticeData noticeData)
    {
        if (TittleText != null) TittleText.Text = noticeData.title;
        if (ContentText != null) ContentText.Text = noticeData.content;
        var hasImage = !string.IsNullOrEmpty(noticeData.bigImg);
        if (Image != null) Image.SceneObject.SetActive(hasImage);
        ContentRectTransform?.SetSize(1, hasImage ? HasImageHeight : NoImageHeight);
        StartRoutine(DownloadImage(noticeData.bigImg));
        Content?.SetActive(true);
    }

    IEnumerator DownloadImage(string uri) => NoticePictures.Instance.DownloadImage(uri, Image, imageSlot);

    protected override void OnDisable() => imageSlot.Abort();
}

using Formicary.Engine.Core;
using Formicary.Engine.UI;
using Formicary.Game.Ads;
using Formicary.Game.Core;
using Formicary.Game.Save;

namespace Formicary.Game.UI;

/// <summary>The recommendation popup: now and then presents one special ant not owned yet, with a way into the shop.</summary>
public sealed class ShopHint : Behaviour
{
    public Button? CloseButton;
    public Button? GotoButton;
    public Label? NameText;
    public Image? Icon;
    public Label? EffectText;

    const string RecommendWindowEvent = "SpecialAntRecommendWindow";

    readonly LanguageFollow language;
    int shownId;

    public ShopHint() => language = new LanguageFollow(RedrawTexts);

    protected override void Start()
    {
        language.Start();
        CloseButton?.OnClick.AddListener(OnCloseClick);
        GotoButton?.OnClick.AddListener(OnGotoClick);
    }

    /// <summary>Called by the UI manager's timer; with every ant owned the popup hides instead.</summary>
    public void Show()
    {
        // The shop's ants are bought with videos: a player who wants none is not invited.
        if (!PlayerSettings.Instance.VideoOffers) return;
        var ids = UIManager.Instance.ShopPanel?.GetNoGetIds();
        if (ids == null || ids.Count == 0)
        {
            SceneObject.SetActive(false);
            return;
        }
        shownId = ids[GameRandom.Range(0, ids.Count)];
        ShowTexts();
        if (Icon != null) Icon.Sprite = AntTexts.Icon(shownId);
        SceneObject.SetActive(true);
        var data = DataPoint.Instance;
        data.DataPointEvent("Specialantspopovershow", "首页-显示-特种蚂蚁提示弹窗");
        data.DataPointEvent(RecommendWindowEvent, "Open");
    }

    void ShowTexts()
    {
        if (NameText != null) NameText.Text = AntTexts.Name(shownId);
        if (EffectText != null) EffectText.Text = AntTexts.Effect(shownId);
    }

    void RedrawTexts()
    {
        if (shownId != 0) ShowTexts();
    }

    protected override void OnDestroy() => language.Stop();

    public void OnCloseClick()
    {
        SceneObject.SetActive(false);
        DataPoint.Instance.DataPointEvent(RecommendWindowEvent, "Close");
    }

    public void OnGotoClick()
    {
        SceneObject.SetActive(false);
        DataPoint.Instance.DataPointEvent("Specialantspopoverclick", "首页-点击-特种蚂蚁提示弹窗");
        UIManager.Instance.ShopPanel?.Show();
    }
}

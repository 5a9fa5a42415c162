using Formicary.Engine.Core;
using Formicary.Engine.Scenes;
using Formicary.Engine.Services;
using Formicary.Engine.UI;
using Formicary.Game.Ads;
using Formicary.Game.I18n;
using Formicary.Game.Online;
using Formicary.Game.Scenes;
using Formicary.Game.UI;

namespace Formicary.Game.Startup;

#pragma warning disable CS8981 // the start-up component keeps the game's own lower-case name
/// <summary>
/// The start-up scene's component: asks once for consent to the privacy terms and hands it to the host,
/// which answers <see cref="StartHotUP"/>; then runs the content update under a progress bar, offers a
/// retry when it fails, and loads the scene "Game" when it is done.
/// </summary>
public sealed class init : Behaviour
#pragma warning restore CS8981
{
    /// <summary>The preference that remembers the consent, and its value.</summary>
    public const string AgreeKey = "agree";

    const string NoServerTextId = "StartupPrivacyNoServer";
    const float NoServerSeconds = 6f;

    // The update's step tips, shown in the player's language.
    static readonly Dictionary<string, string> tipTexts = new()
    {
        [AssetBundleUpdateHelper.TipCheck] = "StartupTipCheck",
        [AssetBundleUpdateHelper.TipVerify] = "StartupTipVerify",
        [AssetBundleUpdateHelper.TipDone] = "StartupTipDone",
        [AssetBundleUpdateHelper.TipRepair] = "StartupTipRepair",
        [AssetBundleUpdateHelper.TipRepaired] = "StartupTipRepaired",
    };

    public Button? agreeBtn;
    public Button? disAgreeBtn;
    public Button? serverBtn;
    public Toggle? selectTog;
    public SceneObject? LoadingSliderGo;
    public Image? m_Fill;
    public Label? m_UpdateTip;
    public ServerErrorHint? m_ErrorPanel;

    /// <summary>The type of the last failed update, or None.</summary>
    public DownloadErrorType UpdateError { get; private set; }

    /// <summary>The consent panel: the object that holds the agree button.</summary>
    public SceneObject? ConsentPanel => agreeBtn?.Transform.Parent?.SceneObject;

    protected override void Start()
    {
        if (!Preferences.HasKey(AgreeKey) && StartupSettings.Current.AskForConsent)
        {
            ConsentPanel?.SetActive(true);
            agreeBtn?.OnClick.AddListener(OnAgree);
            disAgreeBtn?.OnClick.AddListener(Application.Quit);
            serverBtn?.OnClick.AddListener(OpenPrivacyPage);
            return;
        }
        ConsentPanel?.SetActive(false);
        HostCalls.UserAgree();
    }

    void OnAgree()
    {
        if (selectTog is not { IsOn: true })
        {
            HostCalls.Note();
            return;
        }
        // The request to tick the box, if it is still up, would stand over what comes next.
        NoteToast.Hide();
        ConsentPanel?.SetActive(false);
        HostCalls.UserAgree();
    }

    void OpenPrivacyPage()
    {
        var address = OnlineSettings.Current?.PrivacyPageAddress;
        if (address == null)
        {
            Log.Error("The privacy page cannot be opened: no resource server is known.");
            // The log is not for the player: they are told why nothing opened.
            NoteToast.Show(LanguageUtil.Instance.GetCurLanguageText(NoServerTextId), NoServerSeconds);
            return;
        }
        Application.OpenUrl(address);
    }

    /// <summary>The host has handled the consent: it is kept, and the update starts.</summary>
    public void StartHotUP(string temp)
    {
        ConsentPanel?.SetActive(false);
        // Nobody agreed in an automated run: a later start with a player still asks.
        if (StartupSettings.Current.AskForConsent) Preferences.SetString(AgreeKey, AgreeKey);
        Log.Info("channelSdk 热更新开始");
        LoadingSliderGo?.SetActive(true);
        StartUpdate();
    }

    /// <summary>Starts the content update, or starts it again from the manifest.</summary>
    public void StartUpdate()
    {
        UpdateError = DownloadErrorType.None;
        DataPoint.Instance.DataPointEvent("Hotupdate-begin", "热更新开始");
        AssetBundleUpdateHelper.Instance!.Run(OnUpdateFinish, ErrorCallback, LoadingCallback);
    }

    public void LoadingCallback(DownloadData data)
    {
        if (m_Fill != null) m_Fill.FillAmount = (float)data.m_CurrentProgress;
        if (m_UpdateTip != null) m_UpdateTip.Text = tipTexts.TryGetValue(data.m_TipInfo, out var id) ? LanguageUtil.Instance.GetCurLanguageText(id) : data.m_TipInfo;
    }

    public void ErrorCallback(DownloadErrorType errorType)
    {
        if (errorType == DownloadErrorType.None) return;
        UpdateError = errorType;
        m_ErrorPanel?.Show(StartUpdate, Application.Quit);
    }

    void OnUpdateFinish()
    {
        if (m_Fill != null) m_Fill.FillAmount = 1f;
        DataPoint.Instance.DataPointEvent("Hotupdate-succes", "热更新完成");
        loadScene();
    }

    void loadScene()
    {
        // The texts so far came with the application; the game reads the ones the update brought.
        LanguageUtil.Instance.Reload();
        SceneManager.LoadAsync(GameScene.Name);
    }
}

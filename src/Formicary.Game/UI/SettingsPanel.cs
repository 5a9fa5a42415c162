using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Services;
using Formicary.Engine.UI;
using Formicary.Game.I18n;
using Formicary.Game.Save;
using Formicary.Game.Scenes;

namespace Formicary.Game.UI;

/// <summary>
/// The settings: music and sound effects on or off with their volumes, the language, full screen, and
/// whether videos are offered; below them the keyboard's shortcuts. It shows the settings as they are,
/// also when a key changes one while it is open.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    public Button? CloseButton;
    public Toggle? MusicToggle;
    public VolumeSlider? MusicVolume;
    public Toggle? EffectsToggle;
    public VolumeSlider? EffectsVolume;
    public Toggle? FullScreenToggle;
    public Toggle? VideoOffersToggle;

    /// <summary>One button per language, in the order of <see cref="Languages"/>, with the face that shows the chosen one.</summary>
    public List<Button> LanguageButtons = new();
    public List<Image> LanguageFaces = new();
    public List<LanguageType> Languages = new();

    readonly Action refresh;

    public SettingsPanel() => refresh = Refresh;

    static PlayerSettings Settings => PlayerSettings.Instance;

    protected override void Start()
    {
        CloseButton?.OnClick.AddListener(Close);
        MusicToggle?.OnValueChanged.AddListener(on => Settings.SetMusic(on));
        EffectsToggle?.OnValueChanged.AddListener(on => Settings.SetEffects(on));
        MusicVolume?.OnValueChanged.AddListener(v => Settings.SetMusicVolume(v, keep: false));
        MusicVolume?.OnEndEdit.AddListener(v => Settings.SetMusicVolume(v));
        EffectsVolume?.OnValueChanged.AddListener(v => Settings.SetEffectVolume(v, keep: false));
        EffectsVolume?.OnEndEdit.AddListener(v => Settings.SetEffectVolume(v));
        FullScreenToggle?.OnValueChanged.AddListener(on => Screen.FullScreen = on);
        VideoOffersToggle?.OnValueChanged.AddListener(on => Settings.SetVideoOffers(on));
        for (var i = 0; i < LanguageButtons.Count && i < Languages.Count; i++)
        {
            var language = Languages[i];
            LanguageButtons[i].OnClick.AddListener(() => Settings.SetLanguage(language));
        }
        Refresh();
    }

    public void Show()
    {
        SceneObject.SetActive(true);
        Refresh();
    }

    public void Close() => SceneObject.SetActive(false);

    protected override void OnEnable()
    {
        Settings.Changed += refresh;
        Refresh();
    }

    protected override void OnDisable() => Settings.Changed -= refresh;

    // F11 changes the screen without telling anyone.
    protected override void Update()
    {
        if (FullScreenToggle != null && FullScreenToggle.IsOn != Screen.FullScreen) FullScreenToggle.SetIsOnWithoutNotify(Screen.FullScreen);
    }

    public void Refresh()
    {
        var s = Settings;
        MusicToggle?.SetIsOnWithoutNotify(s.MusicOn);
        EffectsToggle?.SetIsOnWithoutNotify(s.EffectsOn);
        if (MusicVolume != null)
        {
            MusicVolume.SetValueWithoutNotify(s.MusicVolume);
            MusicVolume.Interactable = s.MusicOn;
        }
        if (EffectsVolume != null)
        {
            EffectsVolume.SetValueWithoutNotify(s.EffectVolume);
            EffectsVolume.Interactable = s.EffectsOn;
        }
        FullScreenToggle?.SetIsOnWithoutNotify(Screen.FullScreen);
        VideoOffersToggle?.SetIsOnWithoutNotify(s.VideoOffers);
        var shown = LanguageUtil.Instance.GetCurLanguageType();
        for (var i = 0; i < LanguageFaces.Count && i < Languages.Count; i++)
            LanguageFaces[i].Color = Languages[i] == shown ? UiLook.Green : UiLook.Grey;
    }
}

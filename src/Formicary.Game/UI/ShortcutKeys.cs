using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Services;
using Formicary.Engine.UI;
using Formicary.Game.I18n;
using Formicary.Game.Save;

namespace Formicary.Game.UI;

/// <summary>
/// The keyboard of a desktop game: Escape closes the popup on top, or else opens the settings; F11 and
/// Alt+Enter switch full screen; Space and P pause and go on; M mutes and brings the sound back, and
/// says so. Keys typed into a text field are the field's.
/// </summary>
public sealed class ShortcutKeys : Behaviour
{
    const string SoundOffTextId = "SoundOffNote";
    const string SoundOnTextId = "SoundOnNote";
    const float NoteSeconds = 1.5f;

    public SettingsPanel? SettingsPanel;
    public PauseVeil? PauseVeil;

    protected override void Update()
    {
        if (EventSystem.Current?.Focused != null) return;
        if (Input.KeyDown(Key.Escape)) OnEscape();
        if (Input.KeyDown(Key.F11) || (Input.KeyDown(Key.Enter) && Input.KeyHeld(Key.Alt))) Screen.FullScreen = !Screen.FullScreen;
        // Under a layer that holds the game (a video asked for, the terms) there is nothing to pause.
        if ((Input.KeyDown(Key.Space) || Input.KeyDown(Key.P)) && EscapeClose.Topmost() is not { Blocks: true }) PauseVeil?.Toggle();
        if (Input.KeyDown(Key.M)) ToggleMute();
    }

    // A key pressed by chance silences the game; the player sees why it went quiet and how to undo it.
    static void ToggleMute()
    {
        var settings = PlayerSettings.Instance;
        settings.ToggleMute();
        NoteToast.Show(LanguageUtil.Instance.GetCurLanguageText(settings.Muted ? SoundOffTextId : SoundOnTextId), NoteSeconds);
    }

    // A popup that cannot be closed just now (a video being asked for) keeps the key.
    void OnEscape()
    {
        var top = EscapeClose.Topmost();
        if (top != null)
        {
            top.Close();
            return;
        }
        SettingsPanel?.Show();
    }
}

using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Services;
using Formicary.Engine.UI;
using Formicary.Game.Save;

namespace Formicary.Game.UI;

/// <summary>
/// The keyboard of a desktop game: Escape closes the popup on top, or else opens the settings; F11 and
/// Alt+Enter switch full screen; Space and P pause and go on; M mutes and brings the sound back. Keys
/// typed into a text field are the field's.
/// </summary>
public sealed class ShortcutKeys : Behaviour
{
    public SettingsPanel? SettingsPanel;
    public PauseVeil? PauseVeil;

    protected override void Update()
    {
        if (EventSystem.Current?.Focused != null) return;
        if (Input.KeyDown(Key.Escape)) OnEscape();
        if (Input.KeyDown(Key.F11) || (Input.KeyDown(Key.Enter) && Input.KeyHeld(Key.Alt))) Screen.FullScreen = !Screen.FullScreen;
        // Under a layer that holds the game (a video asked for, the terms) there is nothing to pause.
        if ((Input.KeyDown(Key.Space) || Input.KeyDown(Key.P)) && EscapeClose.Topmost() is not { Blocks: true }) PauseVeil?.Toggle();
        if (Input.KeyDown(Key.M)) PlayerSettings.Instance.ToggleMute();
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

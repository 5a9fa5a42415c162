using Formicary.Engine.Core;
using Formicary.Engine.Services;
using Formicary.Engine.Timing;
using Formicary.Engine.UI;

namespace Formicary.Game.Startup;

/// <summary>
/// The terms panel: until the player accepts it the game's clock stands still; accepting is kept in the
/// preference "oldplayer", declining quits.
/// </summary>
public sealed class Server : Behaviour
{
    /// <summary>The preference that remembers the acceptance, and its value.</summary>
    public const string OldPlayerKey = "oldplayer";

    public Button? agreeBtn;
    public Button? notagreeBtn;

    // Decided when it wakes, not on its first frame: a scene loaded at a frame's end is drawn once before
    // anything in it starts, and a panel accepted long ago must not show for that frame.
    protected override void Awake()
    {
        // Nobody can accept in an automated run: the terms count as accepted there, and nothing is kept.
        if (Preferences.HasKey(OldPlayerKey) || !StartupSettings.Current.AskForConsent)
        {
            SceneObject.SetActive(false);
            return;
        }
        Time.TimeScale = 0f;
        notagreeBtn?.OnClick.AddListener(Application.Quit);
        agreeBtn?.OnClick.AddListener(OnAgree);
    }

    void OnAgree()
    {
        Time.TimeScale = 1f;
        Preferences.SetString(OldPlayerKey, OldPlayerKey);
        SceneObject.SetActive(false);
    }
}

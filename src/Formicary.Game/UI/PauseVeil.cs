using Formicary.Engine.Core;
using Formicary.Engine.Timing;
using Formicary.Engine.UI;

namespace Formicary.Game.UI;

/// <summary>
/// The player's pause: game time stands still under a veil that says so, until the player goes on.
/// What counts real time (the periodic save, the video overlay, the popups' opening) goes on meanwhile.
/// </summary>
public sealed class PauseVeil : Behaviour
{
    public Button? ResumeButton;

    float scaleBefore = 1f;

    public bool IsPaused => SceneObject.ActiveSelf;

    protected override void Start()
    {
        ResumeButton?.OnClick.AddListener(Resume);
    }

    public void Pause()
    {
        if (IsPaused) return;
        scaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        SceneObject.SetActive(true);
    }

    /// <summary>Goes on at the speed the game had; one who set the clock going meanwhile (the terms accepted) keeps it.</summary>
    public void Resume()
    {
        if (!IsPaused) return;
        if (Time.TimeScale == 0f) Time.TimeScale = scaleBefore;
        SceneObject.SetActive(false);
    }

    // A scene left while paused must not leave the next one standing still.
    protected override void OnDestroy()
    {
        if (IsPaused && Time.TimeScale == 0f) Time.TimeScale = scaleBefore;
    }

    public void Toggle()
    {
        if (IsPaused) Resume();
        else Pause();
    }
}

using RL = Raylib_cs.Raylib;

using Formicary.Engine.Hosting;

namespace Formicary.Engine.Raylib;

/// <summary>
/// Runs engine frames in the open window until it closes or the frame count is reached, telling the
/// engine when the window is minimised (pause) or loses focus, and keeping where the window is.
/// </summary>
public static class WindowLoop
{
    /// <summary>Logged once the first frame is on the screen: the end of the start, for whoever times it.</summary>
    public const string FirstFrameShown = "Window: first frame shown";

    /// <summary>
    /// Runs frames; with <paramref name="screenshot"/>, the last of <paramref name="frames"/> is saved;
    /// <paramref name="afterFirstFrame"/> runs once the first frame is on the screen, unless that frame ended
    /// the game (a window closed at once). The screenshot error, or none.
    /// </summary>
    public static string? Run(EngineHost host, RaylibRenderer renderer, int? frames = null, string? screenshot = null, Action? afterFirstFrame = null)
    {
        var minimised = false;
        var focused = true;
        for (var i = 0; host.Running && (frames == null || i < frames); i++)
        {
            if (screenshot != null && frames != null && i == frames - 1) renderer.RequestScreenshot(screenshot);
            host.RunFrame();
            if (i == 0)
            {
                host.Context.Log.Info(FirstFrameShown);
                // A game that quits as it starts begins nothing for its play.
                if (host.Running) afterFirstFrame?.Invoke();
            }

            var nowMinimised = RL.IsWindowMinimized();
            if (nowMinimised != minimised)
            {
                minimised = nowMinimised;
                host.Pause(minimised);
            }
            RaylibWindow.NoteWindowed();
            var nowFocused = RL.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                host.Focus(focused);
            }
        }
        return screenshot != null ? renderer.ScreenshotError : null;
    }
}

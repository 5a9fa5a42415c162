using System.Numerics;

namespace Formicary.Engine.Hosting;

/// <summary>What runs the engine: a clock, a screen and input. The desktop window and the headless host.</summary>
public interface IPlatform
{
    /// <summary>Seconds since the previous frame.</summary>
    float NextFrameTime();

    /// <summary>Seconds since the platform started.</summary>
    double RealTime { get; }

    /// <summary>Screen size in pixels.</summary>
    Vector2 ScreenSize { get; }

    /// <summary>Fills the frame's input.</summary>
    void PollInput(InputFrame frame);

    /// <summary>The user asked to close the application (window close).</summary>
    bool CloseRequested { get; }

    /// <summary>Whether the game fills the screen; setting it switches between the window and the full screen.</summary>
    bool FullScreen { get; set; }

    /// <summary>The smallest window the player may make, in pixels.</summary>
    Vector2 MinimumSize { get; set; }
}

using System.Numerics;
using Formicary.Engine.Hosting;

namespace Formicary.Engine.Services;

/// <summary>
/// The screen of the host current on this thread: its size, its safe area, full screen and the smallest
/// window allowed. A desktop window has no notch, so the safe area is the whole window unless the host
/// sets insets (a setting, to see a phone's layout); it follows the window as it is resized.
/// </summary>
public static class Screen
{
    static AppState State => EngineContext.Current.App;

    /// <summary>The screen in pixels; zero while no host runs.</summary>
    public static Vector2 Size => EngineHost.Current?.Platform.ScreenSize ?? Vector2.Zero;

    public static SafeInsets SafeInsets
    {
        get => State.SafeInsets;
        set => State.SafeInsets = value;
    }

    /// <summary>The part of the screen the game may use, in pixels from the bottom-left corner (so Min.Y is the bottom inset).</summary>
    public static (Vector2 Min, Vector2 Size) SafeArea
    {
        get
        {
            var insets = State.SafeInsets;
            var size = Size;
            var min = new Vector2(insets.Left, insets.Bottom);
            var safe = Vector2.Max(Vector2.Zero, size - min - new Vector2(insets.Right, insets.Top));
            return (min, safe);
        }
    }

    /// <summary>Whether the game fills the screen; setting it switches between the window and the full screen.</summary>
    public static bool FullScreen
    {
        get => EngineContext.Current.Host.Platform.FullScreen;
        set => EngineContext.Current.Host.Platform.FullScreen = value;
    }

    /// <summary>The smallest window the player may make, in pixels.</summary>
    public static Vector2 MinimumSize
    {
        get => EngineContext.Current.Host.Platform.MinimumSize;
        set => EngineContext.Current.Host.Platform.MinimumSize = value;
    }
}

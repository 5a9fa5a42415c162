using System.Numerics;

namespace Formicary.Engine.Hosting;

/// <summary>The screen of the host current on this thread: its size, full screen and the smallest window allowed.</summary>
public static class Screen
{
    static IPlatform Platform => EngineContext.Current.Host.Platform;

    /// <summary>The screen in pixels.</summary>
    public static Vector2 Size => Platform.ScreenSize;

    public static bool FullScreen
    {
        get => Platform.FullScreen;
        set => Platform.FullScreen = value;
    }

    public static Vector2 MinimumSize
    {
        get => Platform.MinimumSize;
        set => Platform.MinimumSize = value;
    }
}

using Formicary.Engine.Services;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Formicary.Engine.Raylib;

/// <summary>Opens and closes the game's window: portrait, resizable, 60 frames a second, no audio device.</summary>
public static class RaylibWindow
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>Room left for a title bar and a task bar when the window is fitted to the screen.</summary>
    const int ScreenMargin = 64;

    /// <summary>
    /// The largest side a window opens with before the screen is known: far larger ones end in an X
    /// error or take gigabytes of frame buffers. The window is then fitted to the screen.
    /// </summary>
    const int LargestOpeningSide = 4096;

    public static bool IsOpen { get; private set; }

    /// <summary>Why no window can be opened here, or none. Asked before any native call.</summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11) && string.IsNullOrEmpty(wayland))
            return "no display is available (DISPLAY and WAYLAND_DISPLAY are not set); run under a desktop session or xvfb-run, or use --headless";
        return null;
    }

    static string UnreachableDisplay(string name) =>
        $"the display {name} cannot be opened (is the X server running and may this user reach it?); run under a desktop session or xvfb-run, or use --headless";

    /// <summary>
    /// Opens the window. Unless the size was asked for, a window taller than the screen shrinks to fit,
    /// keeping its shape; one asked for larger than the screen is clamped to it, with a line saying so.
    /// Returns the error text, or none when the window is open.
    /// </summary>
    public static string? Open(int width, int height, bool sizeGiven, string title, bool uncapped = false)
    {
        var problem = DisplayProblem();
        if (problem != null) return problem;
        if (IsOpen) return null;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (!uncapped) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        // Raylib goes on after GLFW fails to reach the display and crashes in its GL set-up, so the
        // display is reached first, and held while GLFW connects: a bare X server resets itself when its
        // last client leaves and refuses connections meanwhile.
        using (var display = X11Display.Reach(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            if (display.Unreachable) return UnreachableDisplay(display.Name);
            RL.InitWindow(Math.Min(width, LargestOpeningSide), Math.Min(height, LargestOpeningSide), title);
        }
        if (!RL.IsWindowReady()) return "the window could not be opened (no usable display or OpenGL 3.3)";
        IsOpen = true;
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(180, 320);
        RL.SetTargetFPS(uncapped ? 0 : 60);
        if (sizeGiven) ClampToScreen(width, height);
        else FitToScreen(width, height);
        return null;
    }

    static void ClampToScreen(int width, int height)
    {
        var monitor = RL.GetCurrentMonitor();
        var screenW = RL.GetMonitorWidth(monitor);
        var screenH = RL.GetMonitorHeight(monitor);
        var (w, h) = (Math.Min(width, LargestOpeningSide), Math.Min(height, LargestOpeningSide));
        if (screenW > 0 && screenH > 0)
        {
            var scale = Math.Min(screenW / (float)width, screenH / (float)height);
            (w, h) = scale >= 1f ? (width, height) : (Math.Max(180, (int)(width * scale)), Math.Max(320, (int)(height * scale)));
        }
        if (w == width && h == height) return;
        Log.Info($"Window {width}x{height} is larger than the screen ({screenW}x{screenH}); opened at {w}x{h}.");
        if (w != RL.GetScreenWidth() || h != RL.GetScreenHeight()) RL.SetWindowSize(w, h);
        RL.SetWindowPosition(Math.Max(0, (screenW - w) / 2), Math.Max(0, (screenH - h) / 2));
    }

    static void FitToScreen(int width, int height)
    {
        var monitor = RL.GetCurrentMonitor();
        var screenW = RL.GetMonitorWidth(monitor);
        var screenH = RL.GetMonitorHeight(monitor);
        if (screenW <= 0 || screenH <= 0) return;
        var scale = Math.Min(1f, Math.Min((screenH - ScreenMargin) / (float)height, (screenW - ScreenMargin) / (float)width));
        if (scale >= 1f) return;
        var w = Math.Max(180, (int)(width * scale));
        var h = Math.Max(320, (int)(height * scale));
        RL.SetWindowSize(w, h);
        RL.SetWindowPosition((screenW - w) / 2, Math.Max(0, (screenH - h) / 2));
    }

    /// <summary>The window's drawing area on the desktop, in screen pixels.</summary>
    public static WindowRect Bounds
    {
        get
        {
            var at = RL.GetWindowPosition();
            return new WindowRect((int)at.X, (int)at.Y, RL.GetScreenWidth(), RL.GetScreenHeight());
        }
    }

    /// <summary>The monitors that exist now, the primary one first.</summary>
    public static IReadOnlyList<WindowRect> Monitors()
    {
        var list = new List<WindowRect>();
        for (var i = 0; i < RL.GetMonitorCount(); i++)
        {
            var at = RL.GetMonitorPosition(i);
            var w = RL.GetMonitorWidth(i);
            var h = RL.GetMonitorHeight(i);
            if (w > 0 && h > 0) list.Add(new WindowRect((int)at.X, (int)at.Y, w, h));
        }
        return list;
    }

    /// <summary>Moves and sizes the window's drawing area.</summary>
    public static void Place(WindowRect rect)
    {
        if (!IsOpen) return;
        if (rect.Width != RL.GetScreenWidth() || rect.Height != RL.GetScreenHeight()) RL.SetWindowSize(rect.Width, rect.Height);
        RL.SetWindowPosition(rect.X, rect.Y);
        LastWindowed = rect;
    }

    /// <summary>Where the window last was as a window, not full screen and not minimised; kept by the window loop.</summary>
    public static WindowRect? LastWindowed { get; private set; }

    internal static void NoteWindowed()
    {
        if (!IsOpen || RL.IsWindowMinimized() || RL.IsWindowState(ConfigFlags.BorderlessWindowMode) || RL.IsWindowFullscreen()) return;
        LastWindowed = Bounds;
    }

    public static void Close()
    {
        if (!IsOpen) return;
        RL.CloseWindow();
        IsOpen = false;
        LastWindowed = null;
    }
}

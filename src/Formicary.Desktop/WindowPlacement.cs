using System.Globalization;
using System.Numerics;
using Formicary.Engine.Raylib;
using Formicary.Engine.Services;
using Formicary.Game.Scenes;

namespace Formicary.Desktop;

/// <summary>
/// The window as the player left it: its place and size as a window, and whether it filled the
/// screen, kept in the preferences and brought back at the next start on a screen that exists then.
/// </summary>
public static class WindowPlacement
{
    public const string XKey = "window.x";
    public const string YKey = "window.y";
    public const string WidthKey = "window.width";
    public const string HeightKey = "window.height";
    public const string FullScreenKey = "window.fullScreen";

    /// <summary>Room kept above a window put back on a screen, for its title bar.</summary>
    const int TitleBar = 32;

    /// <summary>The window kept last time, or none (no start yet, or a size that makes no window).</summary>
    public static (WindowRect Window, bool FullScreen)? Load()
    {
        if (!Preferences.HasKey(WidthKey) || !Preferences.HasKey(HeightKey)) return null;
        var rect = new WindowRect(Preferences.GetInt(XKey), Preferences.GetInt(YKey), Preferences.GetInt(WidthKey), Preferences.GetInt(HeightKey));
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Window: the kept size {0}x{1} makes no window; the default one opens", rect.Width, rect.Height));
            return null;
        }
        return (rect, Preferences.GetInt(FullScreenKey) != 0);
    }

    public static void Save(WindowRect window, bool fullScreen)
    {
        Preferences.SetInt(XKey, window.X);
        Preferences.SetInt(YKey, window.Y);
        Preferences.SetInt(WidthKey, window.Width);
        Preferences.SetInt(HeightKey, window.Height);
        Preferences.SetInt(FullScreenKey, fullScreen ? 1 : 0);
    }

    /// <summary>
    /// Where a kept window goes now: on the monitor it mostly lay on, or on the first one when that
    /// one is gone; no larger than that monitor, no smaller than its layout can be read at, and wholly
    /// on it, clear of the top edge for its title bar.
    /// </summary>
    public static WindowRect Clamp(WindowRect kept, IReadOnlyList<WindowRect> monitors)
    {
        var minimum = ScreenShape.MinimumFor(ScreenShape.IsLandscape(new Vector2(kept.Width, kept.Height)));
        var w = Math.Max(kept.Width, (int)minimum.X);
        var h = Math.Max(kept.Height, (int)minimum.Y);
        if (monitors.Count == 0) return kept with { Width = w, Height = h };

        var screen = monitors[0];
        long best = 0;
        foreach (var m in monitors)
        {
            var shared = m.Overlap(kept);
            if (shared > best)
            {
                best = shared;
                screen = m;
            }
        }
        w = Math.Min(w, screen.Width);
        h = Math.Min(h, screen.Height - TitleBar);
        if (best == 0)
            return new WindowRect(screen.X + (screen.Width - w) / 2, screen.Y + Math.Max(TitleBar, (screen.Height - h) / 2), w, h);
        var x = Math.Clamp(kept.X, screen.X, screen.Right - w);
        var y = Math.Clamp(kept.Y, screen.Y + TitleBar, Math.Max(screen.Y + TitleBar, screen.Bottom - h));
        return new WindowRect(x, y, w, h);
    }
}

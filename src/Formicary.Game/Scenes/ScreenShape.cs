using System.Numerics;

namespace Formicary.Game.Scenes;

/// <summary>
/// Which layout a window gets: portrait on the 1080 x 1920 canvas, or, from 4:3 wider, landscape on a
/// canvas 1080 high that spans the window's width. The smallest windows keep text at a third of its
/// canvas size or more.
/// </summary>
public static class ScreenShape
{
    public const float LandscapeAspect = 4f / 3f;

    /// <summary>The height of the landscape canvas: the portrait canvas's width.</summary>
    public const float LandscapeHeight = 1080f;

    public static readonly Vector2 PortraitMinimum = new(360f, 640f);
    public static readonly Vector2 LandscapeMinimum = new(640f, 360f);

    public static bool IsLandscape(Vector2 screen) => screen.Y > 0f && screen.X / screen.Y >= LandscapeAspect;

    /// <summary>The canvas a window of this size lays the interface out on.</summary>
    public static Vector2 CanvasFor(Vector2 screen) =>
        IsLandscape(screen) ? new Vector2(LandscapeHeight * screen.X / screen.Y, LandscapeHeight) : UiLook.CanvasSize;

    public static Vector2 MinimumFor(bool landscape) => landscape ? LandscapeMinimum : PortraitMinimum;
}

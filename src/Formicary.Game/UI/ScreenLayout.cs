using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Services;
using Formicary.Engine.UI;
using Formicary.Game.Scenes;

namespace Formicary.Game.UI;

/// <summary>
/// Follows the window's shape, live as it is resized: the canvas takes the portrait or the landscape
/// size, the groups of the HUD and of what sits over it, the world map, the shop and the settings move
/// to that layout's places, and the window may not be made smaller than that layout can be read at.
/// </summary>
public sealed class ScreenLayout : Behaviour
{
    public Canvas? Canvas;
    public WorldMapPanel? WorldMap;
    public ShopPanel? Shop;
    public SettingsPanel? Settings;

    /// <summary>The start-up scene's canvas, when this follows that scene.</summary>
    public Transform? Startup;

    Vector2 applied = new(-1f, -1f);
    bool? landscapeApplied;

    public bool Landscape => landscapeApplied ?? false;

    protected override void Awake() => Follow();

    // Before the late updates, so what fills the screen and the panels' fit see this frame's canvas.
    protected override void Update() => Follow();

    void Follow()
    {
        var screen = Screen.Size;
        // A minimised window has no size: the layout stays as it was.
        if (screen.X <= 0f || screen.Y <= 0f || screen == applied) return;
        applied = screen;
        var landscape = ScreenShape.IsLandscape(screen);
        var canvasSize = ScreenShape.CanvasFor(screen);
        if (Canvas != null) Canvas.ReferenceSize = canvasSize;
        if (WorldMap != null) WorldMapLayout.Arrange(WorldMap, canvasSize, landscape);
        if (landscapeApplied == landscape) return;
        landscapeApplied = landscape;
        // The HUD's groups, and those of the parts over it (the board, the notices).
        if (Canvas != null) HudLayout.Arrange(Canvas.Transform, landscape);
        if (Shop != null) ShopLayout.Arrange(Shop, landscape);
        if (Settings != null) SettingsLayout.Arrange(Settings, landscape);
        if (Startup != null) StartupScene.Arrange(Startup, landscape);
        Screen.MinimumSize = ScreenShape.MinimumFor(landscape);
    }
}

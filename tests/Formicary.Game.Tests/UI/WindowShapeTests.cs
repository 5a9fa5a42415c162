using System.Numerics;
using Formicary.Engine.UI;
using Formicary.Game.Tests.Progress;

namespace Formicary.Game.Tests.UI;

/// <summary>The interface in windows that are not of the 9:16 reference shape.</summary>
public class WindowShapeTests
{
    static GameTables Tables() => GameTables.Default().Level("1-2").Chapter(1).Chapter(2);

    // The dimmed layers under the popups, the map and the ad mask, in a window of each shape.
    public static TheoryData<int, int, string> Layers() => new()
    {
        { 1600, 900, "PassLevelHint" },
        { 1600, 900, "WorldMapPanel" },
        { 1600, 900, "AdMaskGO" },
        { 600, 1400, "PassLevelHint" },
        { 600, 1400, "OfflineBonusHint" },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void a_dimmed_layer_covers_the_whole_window_and_takes_clicks_beside_the_reference_area(int w, int h, string layer)
    {
        using var f = new HudFixture(Tables());
        f.Game.Platform.ScreenSize = new Vector2(w, h);
        var root = f.Ui.SceneObject.Transform.Find(layer)!.SceneObject;
        root.SetActive(true);
        f.Game.Host.RunFrame();

        var dim = layer == "AdMaskGO" ? root.GetComponent<Image>()! : root.Transform.Find("Dim")!.SceneObject.GetComponent<Image>()!;
        var canvas = Canvas.RootOf(dim.Transform)!;
        var (min, max) = UiTree.ScreenBounds(canvas, dim.Rect);
        Assert.True(min.X <= 0.5f && min.Y <= 0.5f && max.X >= w - 0.5f && max.Y >= h - 0.5f, $"{layer} covers {min} to {max} of {w} x {h}");

        // A point in the band outside the 1080 x 1920 area still lands on the layer.
        var items = new List<UiDrawItem>();
        UiTree.Collect(items);
        Assert.Same(dim, UiTree.Raycast(items, new Vector2(3f, 3f)));
    }

    [Theory]
    // Taller than 9:16: the bars move to the window's edges.
    [InlineData(600, 1400)]
    // Wider, but short of landscape: the HUD stays a 9:16 column in the middle.
    [InlineData(1000, 1000)]
    [InlineData(540, 960)]
    public void the_hud_keeps_its_bars_at_the_top_and_bottom_of_the_window(int w, int h)
    {
        using var f = new HudFixture(Tables());
        f.Game.Platform.ScreenSize = new Vector2(w, h);
        f.Game.Host.RunFrame();
        var canvas = Canvas.RootOf(f.Hud.Transform)!;
        var scale = canvas.Scale;

        var (_, cardMax) = UiTree.ScreenBounds(canvas, f.Hud.CountButton!.SceneObject.RectTransform!);
        var (coinsMin, _) = UiTree.ScreenBounds(canvas, f.Hud.MoneyText!.Transform.Parent!.SceneObject.RectTransform!);
        // The layout's margins: cards 36 units above the bottom, the coin pill 36 below the top.
        Assert.Equal(h - 36f * scale, cardMax.Y, 1);
        Assert.Equal(36f * scale, coinsMin.Y, 1);
        // Across, the HUD keeps the width of the reference area, centred.
        var (hudMin, hudMax) = UiTree.ScreenBounds(canvas, f.Hud.SceneObject.RectTransform!);
        Assert.Equal(1080f * scale, hudMax.X - hudMin.X, 1);
        Assert.Equal(w / 2f, (hudMin.X + hudMax.X) / 2f, 1);
    }
}

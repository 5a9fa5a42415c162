using System.Numerics;
using Formicary.Engine.UI;

namespace Formicary.Engine.Tests.UI;

public class ScreenFillTests
{
    static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.05f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(540, 960)]
    // Landscape and narrow windows leave bands beside or above the reference area.
    [InlineData(1920, 1080)]
    [InlineData(540, 1200)]
    public void a_screen_fill_covers_the_whole_screen_bands_included(int w, int h)
    {
        using var ui = new UiFixture(w, h);
        // Under a popup that fills the reference area, the way the game's popups sit.
        var popup = UiFixture.Rect("popup", ui.Canvas.Transform, Vector2.Zero, Vector2.Zero);
        popup.Stretch();
        var dim = ui.Panel("dim", Vector2.Zero, Vector2.Zero, popup);
        dim.SceneObject.AddComponent<ScreenFill>();
        ui.Frames();

        var (min, max) = UiTree.ScreenBounds(ui.Canvas, dim.Rect);
        Near(Vector2.Zero, min);
        Near(new Vector2(w, h), max);
    }

    [Theory]
    // A tall window: the height spans the screen, the width stays the reference area's.
    [InlineData(540, 1200, false, true, 0f, 0f, 540f, 1200f)]
    // A wide one: the width spans the screen, the height was the screen's already.
    [InlineData(1920, 1080, true, false, 0f, 0f, 1920f, 1080f)]
    [InlineData(1920, 1080, false, true, 656.25f, 0f, 1263.75f, 1080f)]
    public void a_screen_fill_can_span_one_axis_only(int w, int h, bool horizontal, bool vertical, float x0, float y0, float x1, float y1)
    {
        using var ui = new UiFixture(w, h);
        var bar = ui.Panel("hud", Vector2.Zero, Vector2.Zero);
        var fill = bar.SceneObject.AddComponent<ScreenFill>();
        fill.Horizontal = horizontal;
        fill.Vertical = vertical;
        ui.Frames();

        var (min, max) = UiTree.ScreenBounds(ui.Canvas, bar.Rect);
        Near(new Vector2(x0, y0), min);
        Near(new Vector2(x1, y1), max);
    }

    [Fact]
    public void a_screen_fill_follows_a_resized_window_and_takes_clicks_in_the_bands()
    {
        using var ui = new UiFixture(540, 960);
        var clicks = new List<string>();
        var dim = ui.Button("dim", Vector2.Zero, Vector2.Zero, clicks);
        dim.SceneObject.AddComponent<ScreenFill>();
        ui.Frames();

        ui.Platform.ScreenSize = new Vector2(1600, 900);
        ui.Frames();
        var (min, max) = UiTree.ScreenBounds(ui.Canvas, dim.GetComponent<Image>()!.Rect);
        Near(Vector2.Zero, min);
        Near(new Vector2(1600, 900), max);

        // The left band lies outside the reference area, which is 506 pixels wide in the middle.
        ui.Platform.Click(new Vector2(20, 450));
        ui.Play();
        Assert.Equal(["dim"], clicks);
    }
}

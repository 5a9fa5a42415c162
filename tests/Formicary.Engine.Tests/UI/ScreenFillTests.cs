using System.Numerics;
using Formicary.Engine;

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

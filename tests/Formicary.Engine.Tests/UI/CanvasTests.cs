using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.UI;

namespace Formicary.Engine.Tests.UI;

public class CanvasTests
{
    static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(1080, 1920, 1f, 0f, 0f)]
    [InlineData(540, 960, 0.5f, 0f, 0f)]
    // A landscape window: the height decides, the reference area sits in the middle.
    [InlineData(1920, 1080, 0.5625f, 656.25f, 0f)]
    // A narrow one: the width decides, bands above and below.
    [InlineData(540, 1200, 0.5f, 0f, 120f)]
    public void canvas_fits_the_reference_area_into_the_screen_and_centres_it(int w, int h, float scale, float left, float top)
    {
        using var ui = new UiFixture(w, h);
        Assert.Equal(scale, ui.Canvas.Scale, 4);
        Assert.Equal(UiFixture.ReferenceSize, ui.Canvas.Rect.Size);

        // The reference area's top-left corner and centre on the screen.
        Near(new Vector2(left, top), ui.Canvas.CanvasToScreen(new Vector2(-540, 960)));
        Near(new Vector2(w / 2f, h / 2f), ui.Canvas.CanvasToScreen(Vector2.Zero));
        Near(new Vector2(-540, 960), ui.Canvas.ScreenToCanvas(new Vector2(left, top)));
    }

    [Fact]
    public void a_canvas_without_a_reference_size_is_a_unit_a_pixel_follows_the_window_and_takes_one_set_later()
    {
        using var ui = new UiFixture(540, 960);
        var canvas = new SceneObject("Pixels", ui: true).AddComponent<Canvas>();
        Assert.Equal(Vector2.Zero, canvas.ReferenceSize);
        Assert.Equal(1f, canvas.Scale);
        Assert.Equal(new Vector2(540, 960), canvas.Rect.Size);
        Near(Vector2.Zero, canvas.CanvasToScreen(new Vector2(-270, 480)));

        ui.Platform.ScreenSize = new Vector2(800, 600);
        ui.Frames();
        Assert.Equal(new Vector2(800, 600), canvas.Rect.Size);
        Near(new Vector2(800, 600), canvas.CanvasToScreen(new Vector2(400, -300)));

        canvas.ReferenceSize = new Vector2(400, 200);
        Assert.Equal(new Vector2(400, 200), canvas.Rect.Size);
        Assert.Equal(2f, canvas.Scale);
        // Laid out on its reference area, it no longer follows the window's shape.
        ui.Platform.ScreenSize = new Vector2(1200, 900);
        ui.Frames();
        Assert.Equal(new Vector2(400, 200), canvas.Rect.Size);
        Assert.Equal(3f, canvas.Scale);
    }

    [Fact]
    public void nested_rects_follow_anchors_pivots_and_the_parent_size_on_screen()
    {
        using var ui = new UiFixture(540, 960);
        // A bar stretched along the top of the canvas, 200 high, 20 in from the sides.
        var bar = new SceneObject("bar", ui: true).RectTransform!;
        bar.SetParent(ui.Canvas.Transform, false);
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(0.5f, 1);
        bar.SizeDelta = new Vector2(-40, 200);
        // A 100 x 50 badge in the bar's lower-right corner, pivot on its own lower-right corner.
        var badge = new SceneObject("badge", ui: true).RectTransform!;
        badge.SetParent(bar, false);
        badge.AnchorMin = badge.AnchorMax = badge.Pivot = new Vector2(1, 0);
        badge.SizeDelta = new Vector2(100, 50);
        badge.AnchoredPosition = new Vector2(-10, 10);

        var (min, max) = UiTree.ScreenBounds(ui.Canvas, badge);
        // Canvas x 520 - 10 = 510 is the badge's right edge; y from the top: 200 - 10 = 190 is its bottom.
        Near(new Vector2((1080 - 20 - 10 - 100) / 2f, (200 - 10 - 50) / 2f), min);
        Near(new Vector2((1080 - 20 - 10) / 2f, (200 - 10) / 2f), max);

        // Scaling the bar scales the badge about the bar's pivot.
        bar.LocalScale = new Vector3(0.5f, 0.5f, 1);
        (min, max) = UiTree.ScreenBounds(ui.Canvas, badge);
        Near(new Vector2(270 + (520 - 10) / 4f, (200 - 10) / 4f), max);
        Near(new Vector2(270 + (520 - 110) / 4f, (200 - 60) / 4f), min);
    }

    [Fact]
    public void screen_and_world_points_convert_both_ways_through_a_moved_canvas()
    {
        using var ui = new UiFixture(540, 960);
        ui.Canvas.Transform.LocalPosition = new Vector3(100, 50, 0);
        var world = ui.Canvas.ScreenToWorld(new Vector2(0, 0));
        Assert.Equal(new Vector3(100 - 540, 50 + 960, 0), world);
        Near(new Vector2(0, 0), ui.Canvas.WorldToScreen(world));
    }

    [Fact]
    public void a_canvas_inside_another_keeps_its_rect_and_draws_in_the_outer_hierarchy_order()
    {
        using var ui = new UiFixture();
        ui.Panel("before", Vector2.Zero, new Vector2(10, 10));
        var panel = UiFixture.Rect("panel", ui.Canvas.Transform, new Vector2(0, 100), new Vector2(400, 300));
        var inner = panel.SceneObject.AddComponent<Canvas>();
        ui.Panel("inside", Vector2.Zero, new Vector2(10, 10), panel);
        ui.Panel("after", Vector2.Zero, new Vector2(10, 10));

        Assert.False(inner.IsRoot);
        Assert.Equal(new Vector2(400, 300), panel.Size);
        Assert.Same(ui.Canvas, Canvas.RootOf(panel));
        Assert.DoesNotContain(inner, Canvas.Sorted);
        var items = new List<UiDrawItem>();
        UiTree.Collect(items);
        Assert.Equal(["before", "inside", "after"], items.Select(i => i.Graphic.Name));
    }
}

/*
 * Drives a ScrollView through a headless engine and checks where scrolling leaves it, what it
 * clips and which buttons still receive clicks. Each test builds its list with MakeList, scripts
 * pointer or wheel input at canvas points turned into screen points, and runs frames to deliver it
 * before reading the result. Offsets count canvas units down from the top, so 0 shows the first
 * row and 1200 the last, while the normalised position runs the other way, from 1 to 0.
 */
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.UI;

namespace Formicary.Engine.Tests.UI;

public class ScrollViewTests
{
    /// <summary>
    /// The name does not clash with the generic List&lt;string&gt; used inside, since C# also tells
    /// types apart by their number of type parameters.
    /// </summary>
    sealed class List
    {
        public ScrollView View = null!;
        public RectTransform Content = null!;
        public readonly List<string> Clicks = new();
        public readonly List<Vector2> Changes = new();
    }

    /// <summary>A 600 x 800 view at the canvas centre holding ten 200-high rows (2000 in all).</summary>
    static List MakeList(UiFixture ui)
    {
        var l = new List();
        var viewport = ui.Panel("view", Vector2.Zero, new Vector2(600, 800));
        viewport.Color = Color.Clear;
        l.Content = UiFixture.Rect("content", viewport.Transform, Vector2.Zero, new Vector2(0, 2000));
        // Anchored to both sides with no extra width, the content is as wide as the view. Anchors
        // and pivot at the top make position zero line up both tops at 400, so the content runs
        // down to -1600.
        l.Content.AnchorMin = new Vector2(0, 1);
        l.Content.AnchorMax = new Vector2(1, 1);
        l.Content.Pivot = new Vector2(0.5f, 1);
        l.Content.AnchoredPosition = Vector2.Zero;
        // Row positions count from the content's centre, which lies at 400 - 1000 = -600 on the
        // canvas; row 0 is therefore at 300.
        for (var i = 0; i < 10; i++)
            ui.Button($"row{i}", new Vector2(0, 900 - 200 * i), new Vector2(500, 180), l.Clicks, l.Content);
        l.View = viewport.SceneObject.AddComponent<ScrollView>();
        l.View.Content = l.Content;
        // Without inertia the offset is exactly what the input moved, so tests can compare it with
        // fixed numbers.
        l.View.Inertia = false;
        l.View.OnValueChanged.AddListener(l.Changes.Add);
        return l;
    }

    [Fact]
    public void dragging_up_scrolls_to_later_rows_without_clicking_the_row_it_started_on()
    {
        // At half the reference size 300 canvas units are 150 screen pixels, so an offset left in
        // pixels would read 150.
        using var ui = new UiFixture(540, 960);
        var l = MakeList(ui);
        ui.Frames();
        Assert.Equal(1200f, l.View.ScrollRange, 3);

        // Drag 300 canvas units up, starting on row 1.
        ui.Platform.Drag(ui.Screen(new Vector2(0, 100)), ui.Screen(new Vector2(0, 400)), steps: 6);
        ui.Play();
        Assert.Empty(l.Clicks);
        Assert.Equal(300f, l.View.ScrollOffset, 2);
        Assert.Equal(1f - 300f / 1200f, l.Changes[^1].Y, 3);

        // Row i sits at 300 - 200 i before the scroll; 300 later row 2 is 200 above the centre.
        ui.Click(new Vector2(0, 200));
        ui.Play();
        Assert.Equal(["row2"], l.Clicks);
    }

    [Fact]
    public void the_wheel_scrolls_and_the_content_stops_at_both_ends()
    {
        using var ui = new UiFixture();
        var l = MakeList(ui);
        l.View.ScrollSensitivity = 100f;
        ui.Platform.MovePointer(ui.Screen(Vector2.Zero));
        ui.Platform.Wheel(-3f);
        ui.Play();
        Assert.Equal(300f, l.View.ScrollOffset, 2);

        // Five notches back ask for 300 - 500 = -200, which must stop at 0.
        ui.Platform.Wheel(5f);
        ui.Play();
        Assert.Equal(0f, l.View.ScrollOffset, 2);
        Assert.Equal(1f, l.View.VerticalNormalizedPosition);

        // One drag that stays inside the 800-high view covers 740 units; two ask for 1480, past
        // the range of 1200.
        ui.Platform.Drag(ui.Screen(new Vector2(0, -350)), ui.Screen(new Vector2(0, 390)), steps: 2);
        ui.Platform.Drag(ui.Screen(new Vector2(0, -350)), ui.Screen(new Vector2(0, 390)), steps: 2);
        ui.Play();
        Assert.Equal(1200f, l.View.ScrollOffset, 2);
        Assert.Equal(0f, l.View.VerticalNormalizedPosition);
    }

    [Fact]
    public void rows_scrolled_out_of_the_view_are_clipped_from_drawing_and_from_the_pointer()
    {
        using var ui = new UiFixture();
        var l = MakeList(ui);
        var behind = new List<string>();
        // A button under the list's lower edge: the part of row 4 that hangs out of the view covers it.
        var under = ui.Button("under", new Vector2(0, -450), new Vector2(500, 60), behind);
        // As first sibling the button lies beneath the list, so row 4 (-590 to -410) would take
        // the click at -450 if the view, ending at -400, did not clip the pointer as well.
        under.Transform.SetAsFirstSibling();
        ui.Click(new Vector2(0, -450));
        ui.Play();
        Assert.Empty(l.Clicks);
        Assert.Equal(["under"], behind);

        var items = new List<UiDrawItem>();
        UiTree.Collect(items);
        var row9 = items.Single(i => i.Graphic.Name == "row9");
        var view = items.Single(i => i.Graphic.Name == "view");
        Assert.Equal(view.ClipMin, row9.ClipMin);
        // Screen y runs downwards, so the clip's maximum is the view's lower right corner. Row 9,
        // centred at -1500, is still collected but carries this clip.
        Assert.Equal(ui.Screen(new Vector2(300, -400)), row9.ClipMax);
    }

    [Fact]
    public void a_release_leaves_the_list_gliding_to_a_stop()
    {
        using var ui = new UiFixture();
        var l = MakeList(ui);
        l.View.Inertia = true;
        ui.Platform.Drag(ui.Screen(new Vector2(0, 0)), ui.Screen(new Vector2(0, 200)), steps: 4);
        ui.Play();
        var afterRelease = l.View.ScrollOffset;
        ui.Engine.Host.RunSeconds(3f);
        var glided = l.View.ScrollOffset;
        Assert.True(glided > afterRelease + 50f, $"no glide: {afterRelease} -> {glided}");
        ui.Frames(10);
        // Precision 0 rounds both offsets to whole units, which tolerates a tiny rest of movement.
        Assert.Equal(glided, l.View.ScrollOffset, 0);
    }
}

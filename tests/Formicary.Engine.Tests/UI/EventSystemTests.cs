/*
 * Checks how pointer input finds its way from a screen position to buttons, toggles and custom
 * handlers, and which widget wins when several overlap. Each test builds its own UiFixture, places
 * widgets in canvas coordinates, sends presses, moves and releases through the fixture's platform,
 * and lets frames run before it looks at the outcome. Buttons made by the fixture add their name
 * to a shared list when clicked, so both the content and the order of that list are the evidence.
 * The nested PressLog and Broken behaviours stand beside a button to show which handlers are
 * called and what happens when one throws.
 */
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.UI;

namespace Formicary.Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// Centred on the origin, a button of this size spans x -150 to 150 and y -60 to 60; the click
    /// points in the tests are chosen to fall inside or outside that range.
    /// </summary>
    static readonly Vector2 Size = new(300, 120);

    [Fact]
    public void a_click_calls_the_button_once_and_presses_it_while_held()
    {
        using var ui = new UiFixture(540, 960);
        var clicks = new List<string>();
        var button = ui.Button("buy", new Vector2(0, -400), Size, clicks);
        ui.Frames();

        // Off centre but inside: the button at y -400 spans x -150 to 150 and y -460 to -340.
        ui.Platform.PointerDown(ui.Screen(new Vector2(100, -420)));
        ui.Frames();
        Assert.True(button.IsPressed);
        // The pressed look is read from DrawColor, the colour the image is drawn with after the
        // button has tinted it.
        Assert.NotEqual(Color.White, button.GetComponent<Image>()!.DrawColor);
        // The press alone must not call the listener; the click comes with the release.
        Assert.Empty(clicks);

        ui.Platform.PointerUp(ui.Screen(new Vector2(100, -420)));
        ui.Frames(3);
        Assert.Equal(["buy"], clicks);
        Assert.False(button.IsPressed);
        Assert.Equal(Color.White, button.GetComponent<Image>()!.DrawColor);
    }

    [Fact]
    public void a_still_pointer_leaves_the_interface_unwalked_until_it_moves_or_presses()
    {
        using var ui = new UiFixture(540, 960);
        var clicks = new List<string>();
        // The platform takes screen positions, so the canvas point is converted once and reused
        // for the later move and click.
        var at = ui.Screen(new Vector2(0, 300));
        ui.Platform.MovePointer(at);
        ui.Frames();
        Assert.Null(ui.Events.Hovered);

        // A button shown under the pointer while it stands still is not seen until the pointer acts:
        // frames without pointer events do not walk the interface.
        var button = ui.Button("late", new Vector2(0, 300), Size, clicks);
        ui.Frames(3);
        Assert.Null(ui.Events.Hovered);
        // One pixel is enough to count as movement, and it keeps the pointer well inside the
        // button.
        ui.Platform.MovePointer(at + new Vector2(1, 0));
        ui.Frames();
        Assert.Same(button.GetComponent<Image>(), ui.Events.Hovered);

        // Hidden, it is forgotten without a walk; a press where it was, after idle frames, is still a click.
        button.SceneObject.SetActive(false);
        ui.Frames();
        Assert.Null(ui.Events.Hovered);
        button.SceneObject.SetActive(true);
        // Nothing moves the pointer after the button is shown again, so the press itself has to
        // look up what lies under it.
        ui.Frames(5);
        ui.Platform.Click(at);
        ui.Frames(3);
        Assert.Equal(["late"], clicks);
    }

    [Fact]
    public void releasing_elsewhere_or_clicking_beside_the_button_does_not_click_it()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        ui.Button("a", new Vector2(0, 0), Size, clicks);
        // Beside the button: y 200 is above its upper edge at 60.
        ui.Click(new Vector2(0, 200));
        ui.Platform.PointerDown(ui.Screen(Vector2.Zero));
        // The press landed on the button but the release is at y 300, outside it. A click needs
        // both ends on the same button.
        ui.Platform.PointerUp(ui.Screen(new Vector2(0, 300)));
        ui.Play();
        Assert.Empty(clicks);
    }

    [Fact]
    public void a_click_on_a_child_picture_reaches_the_button_it_belongs_to()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var button = ui.Button("map", Vector2.Zero, Size, clicks);
        // The icon spans x -140 to -60, inside its parent button, so the pointer hits the icon
        // first and the click has to travel up to the button.
        var icon = ui.Panel("icon", new Vector2(-100, 0), new Vector2(80, 80), button.Transform);
        ui.Click(new Vector2(-100, 0));
        ui.Play();
        Assert.Equal(["map"], clicks);
        // Hovered names the picture that was hit, even though the click was handled by its parent.
        Assert.Same(icon, ui.Events.Hovered);
    }

    /// <summary>
    /// Each row changes the mask or the top button and lists the clicks that must follow. In the
    /// last row the mask is hidden, so an empty result can come only from the disabled top button
    /// swallowing the click instead of passing it to the one below.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, string[]> MaskCases => new()
    {
        // case, mask shown, mask catches the pointer, top button interactable, clicks expected
        { "a shown mask blocks both buttons", true, true, true, [] },
        { "a hidden mask lets the top button through", false, true, true, ["top"] },
        { "a mask that does not catch the pointer lets it through", true, false, true, ["top"] },
        { "a disabled top button still hides the one below it", false, true, false, [] },
    };

    [Theory]
    [MemberData(nameof(MaskCases))]
    public void an_overlapping_mask_decides_which_widget_the_pointer_reaches(string name, bool maskShown, bool maskCatches, bool topInteractable, string[] expected)
    {
        using var ui = new UiFixture(540, 960);
        var clicks = new List<string>();
        ui.Button("bottom", Vector2.Zero, Size, clicks);
        // Shifted by 50, this button spans x -100 to 200 while the bottom one spans -150 to 150,
        // so the click at x 20 lies over both.
        var top = ui.Button("top", new Vector2(50, 0), Size, clicks);
        top.Interactable = topInteractable;
        // Made after both buttons, so it is drawn over them; Stretch then gives it the size its
        // zero size lacks.
        var mask = ui.Panel("mask", Vector2.Zero, Vector2.Zero);
        mask.Rect.Stretch();
        // Fully transparent, yet the first case still expects it to block: catching the pointer
        // depends on RaycastTarget and not on visible colour.
        mask.Color = Color.Clear;
        mask.RaycastTarget = maskCatches;
        mask.SceneObject.SetActive(maskShown);

        ui.Click(new Vector2(20, 0));
        ui.Play();
        Assert.True(expected.SequenceEqual(clicks), $"{name}: got [{string.Join(", ", clicks)}]");
    }

    [Fact]
    public void the_button_drawn_last_is_on_top_and_canvases_stack_by_sort_order()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var first = ui.Button("first", Vector2.Zero, Size, clicks);
        ui.Button("second", Vector2.Zero, Size, clicks);
        ui.Click(Vector2.Zero);
        ui.Play();
        Assert.Equal(["second"], clicks);

        // Moving the first to the end of its siblings puts it on top.
        first.Transform.SetAsLastSibling();
        ui.Click(Vector2.Zero);
        ui.Play();
        Assert.Equal(["second", "first"], clicks);

        // A popup canvas made earlier but sorted higher covers the whole first canvas.
        var popup = new SceneObject("Popup", ui: true).AddComponent<Canvas>();
        // The popup was created after the fixture's canvas, so with -1 it can lose the click only
        // because sort order outranks creation order.
        popup.SortOrder = -1;
        ui.Button("popup", Vector2.Zero, Size, clicks, popup.Transform);
        ui.Click(Vector2.Zero);
        ui.Play();
        Assert.Equal("first", clicks[^1]);
        popup.SortOrder = 10;
        ui.Click(Vector2.Zero);
        ui.Play();
        Assert.Equal("popup", clicks[^1]);
    }

    [Fact]
    public void a_button_hidden_or_disabled_between_press_and_release_does_not_click()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var button = ui.Button("b", Vector2.Zero, Size, clicks);
        ui.Platform.PointerDown(ui.Screen(Vector2.Zero));
        ui.Frames();
        // Hidden after a frame has registered the press and before the release arrives.
        button.SceneObject.SetActive(false);
        ui.Platform.PointerUp(ui.Screen(Vector2.Zero));
        ui.Play();

        // The second half repeats the press on the same button, this time disabling it while it
        // stays visible.
        button.SceneObject.SetActive(true);
        ui.Platform.PointerDown(ui.Screen(Vector2.Zero));
        ui.Frames();
        button.Interactable = false;
        ui.Platform.PointerUp(ui.Screen(Vector2.Zero));
        ui.Play();
        Assert.Empty(clicks);
        // Dropping a press halfway must also leave no logged error behind.
        Assert.Empty(ui.Engine.Errors);
    }

    [Fact]
    public void a_toggle_flips_on_each_click_and_shows_its_check_mark_while_on()
    {
        using var ui = new UiFixture();
        var box = ui.Panel("box", Vector2.Zero, new Vector2(80, 80));
        var check = ui.Panel("check", Vector2.Zero, new Vector2(60, 60), box.Transform);
        // The check mark lies over the middle of the box, where the clicks land; without this it
        // would be the picture hit.
        check.RaycastTarget = false;
        var toggle = box.SceneObject.AddComponent<Toggle>();
        toggle.Checkmark = check;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        // Assigning Checkmark already brings the mark in line with the toggle's off state, before
        // a frame has run.
        Assert.False(check.Enabled);

        ui.Click(Vector2.Zero);
        ui.Play();
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        ui.Click(Vector2.Zero);
        ui.Play();
        // Listeners receive the new value, so two clicks report on and then off.
        Assert.Equal([true, false], seen);
        Assert.False(check.Enabled);

        toggle.Interactable = false;
        ui.Click(Vector2.Zero);
        ui.Play();
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void a_copied_button_keeps_its_widgets_but_not_the_listeners_of_the_original()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var original = ui.Button("cell", new Vector2(0, 300), Size, clicks);
        var label = UiFixture.Rect("text", original.Transform, Vector2.Zero, Size).SceneObject.AddComponent<Label>();
        label.Text = "LV.7";
        original.GetComponent<Image>()!.CornerRadius = 20f;

        var copy = SceneObject.Instantiate(original, ui.Canvas.Transform);
        // The copy has the same parent as the original, so it is moved from y 300 to -300 to let
        // each be clicked separately.
        copy.SceneObject.RectTransform!.AnchoredPosition = new Vector2(0, -300);
        // The fixture's listener on the original must not come along, otherwise a click on the
        // copy would also add "cell".
        Assert.Equal(0, copy.OnClick.ListenerCount);
        copy.OnClick.AddListener(() => clicks.Add("copy"));
        Assert.Equal("LV.7", copy.GetComponentInChildren<Label>()!.Text);
        Assert.Equal(20f, copy.GetComponent<Image>()!.CornerRadius);

        ui.Click(new Vector2(0, -300));
        ui.Click(new Vector2(0, 300));
        ui.Play();
        Assert.Equal(["copy", "cell"], clicks);

        // The copy's look follows the copy: disabling it dims only the copy.
        copy.Interactable = false;
        Assert.NotEqual(Color.White, copy.GetComponent<Image>()!.DrawColor);
        Assert.Equal(Color.White, original.GetComponent<Image>()!.DrawColor);
    }

    /// <summary>
    /// Records the pointer calls it receives in order, so a test can compare the whole sequence,
    /// including calls that should be absent.
    /// </summary>
    sealed class PressLog : Behaviour, IPointerHandler
    {
        public readonly List<string> Calls = new();

        public void OnPointerDown(PointerEvent e) => Calls.Add("down");

        public void OnPointerUp(PointerEvent e) => Calls.Add("up");

        public void OnPointerClick(PointerEvent e) => Calls.Add("click");
    }

    /// <summary>
    /// Throws from the press, release, click and drag-start handlers. Being an IDragHandler, it
    /// also becomes the drag's target when the pointer moves far enough, which changes the calls it
    /// gets.
    /// </summary>
    sealed class Broken : Behaviour, IPointerHandler, IDragHandler
    {
        /// <summary>
        /// Counts frames survived: if a throwing handler stopped the component from updating, this
        /// would fall behind the frame count.
        /// </summary>
        public int Updates;

        protected override void Update() => Updates++;

        public void OnPointerDown(PointerEvent e) => throw new InvalidOperationException("down broke");

        public void OnPointerUp(PointerEvent e) => throw new InvalidOperationException("up broke");

        public void OnPointerClick(PointerEvent e) => throw new InvalidOperationException("click broke");

        public void OnBeginDrag(PointerEvent e) => throw new InvalidOperationException("drag broke");

        public void OnDrag(PointerEvent e) { }

        public void OnEndDrag(PointerEvent e) { }
    }

    [Fact]
    public void a_pointer_handler_that_throws_is_logged_and_the_frame_and_the_other_handlers_go_on()
    {
        using var ui = new UiFixture();
        // The four messages thrown by Broken share this word; a new message there needs it too.
        ui.Engine.ExpectError("broke");
        var clicks = new List<string>();
        var button = ui.Button("buy", Vector2.Zero, Size, clicks);
        // Added before the first ui.Frames call, because the test later expects one update for
        // each frame of the clock.
        var broken = button.SceneObject.AddComponent<Broken>();
        var bounce = button.SceneObject.AddComponent<PressLog>();
        ui.Frames();

        ui.Click(Vector2.Zero);
        ui.Play();
        ui.Platform.Drag(ui.Screen(Vector2.Zero), ui.Screen(new Vector2(0, 100)));
        ui.Play();

        // The click, then the press that became a drag (the broken one drags, so it hears no let-go).
        Assert.Equal(["buy"], clicks);
        Assert.Equal(["down", "up", "click", "down", "up"], bounce.Calls);
        Assert.Equal(ui.Engine.Host.Context.Clock.FrameCount, broken.Updates);
        // The click gives three errors (down, up, click) and the drag two (down, drag start), five
        // in all.
        Assert.Equal(5, ui.Engine.Errors.Count(l => l.StartsWith("Broken on buy: InvalidOperationException", StringComparison.Ordinal)));
    }

    [Fact]
    public void every_pointer_handler_of_the_pressed_object_hears_the_press_and_none_of_its_parent_does()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        // The card is larger than the button and carries its own handler, so it would log calls if
        // the press bubbled past the button.
        var parent = ui.Panel("card", Vector2.Zero, new Vector2(600, 600)).SceneObject.AddComponent<PressLog>();
        var button = ui.Button("buy", Vector2.Zero, Size, clicks, parent.Transform);
        var bounce = button.SceneObject.AddComponent<PressLog>();
        var asleep = button.SceneObject.AddComponent<PressLog>();
        // A disabled handler on the pressed object is left out, unlike its enabled twin.
        asleep.Enabled = false;

        ui.Click(Vector2.Zero);
        ui.Play();
        Assert.Equal(["buy"], clicks);
        Assert.Equal(["down", "up", "click"], bounce.Calls);
        Assert.Empty(asleep.Calls);
        Assert.Empty(parent.Calls);

        // A press that becomes a drag of the view below lets every handler go, and clicks nothing.
        var view = parent.SceneObject.AddComponent<ScrollView>();
        // Cleared so that the next comparison covers the drag alone; clicks is kept, and must
        // still hold the single earlier entry.
        bounce.Calls.Clear();
        ui.Platform.Drag(ui.Screen(Vector2.Zero), ui.Screen(new Vector2(0, 100)));
        ui.Play();
        Assert.Equal(["down", "up"], bounce.Calls);
        Assert.Equal(["buy"], clicks);
        // Losing the press to the scroll view also has to take the button out of its pressed
        // state.
        Assert.False(button.IsPressed);
        Assert.True(view.IsActiveAndEnabled);
    }
}

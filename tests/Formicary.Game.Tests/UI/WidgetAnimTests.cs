/*
 * Steps a headless game frame by frame and reads scales, angles, alphas and sizes off its widgets
 * to check their small animations. Each test builds its own Stage, which sets the screen, the
 * event system, the timer and the canvas in that order, and then hangs nodes under the canvas.
 * Time moves only when a test runs frames, and Down and Up run one frame each, so expected values
 * come from counting frames of 0.05 s. Some tests also set the static time scale or safe insets,
 * which the animations read.
 */
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Services;
using Formicary.Engine.Timing;
using Formicary.Engine.UI;
using Formicary.Game.Core;
using Formicary.Game.Scenes;
using Formicary.Game.UI;

namespace Formicary.Game.Tests.UI;

/// <summary>
/// Tests here write static state such as Time.TimeScale, and one counts allocated bytes, so they
/// share a collection, whose classes do not run in parallel with each other.
/// </summary>
[Collection(AloneCollection.Name)]
public class WidgetAnimTests
{
    /// <summary>
    /// Simulated seconds per frame: 20 frames make a second. Tests subtract it from a wait when one
    /// frame of the animation has already run.
    /// </summary>
    const float Frame = 0.05f;
    const float Near = 1e-3f;

    /// <summary>A headless game with the scheduler, an event system and the game's canvas on a screen of the given size.</summary>
    sealed class Stage : IDisposable
    {
        public readonly GameFixture Game = new(Frame);
        public readonly Canvas Canvas;

        public Stage(int width = 1080, int height = 1920)
        {
            Game.Platform.ScreenSize = new Vector2(width, height);
            Game.Host.InputHandler = new EventSystem();
            new SceneObject("Timer").AddComponent<SimpleTimer>().Init();
            Canvas = UiLook.AddCanvas(new SceneObject("Canvas", ui: true));
        }

        public UiNode Node(string name) => UiNode.Under(Canvas.Transform, name).Size(300f, 120f);

        public void Seconds(float s) => Game.Host.RunSeconds(s);

        public void Frames(int n) => Game.Host.RunFrames(n);

        /// <summary>
        /// Takes canvas units and hands the platform screen pixels. The frame it runs is the one
        /// that delivers the press, so it counts towards the animation's time.
        /// </summary>
        public void Down(Vector2 at)
        {
            Game.Platform.PointerDown(Canvas.CanvasToScreen(at));
            Game.Host.RunFrame();
        }

        public void Up(Vector2 at)
        {
            Game.Platform.PointerUp(Canvas.CanvasToScreen(at));
            Game.Host.RunFrame();
        }

        public void Dispose() => Game.Dispose();
    }

    static float Scale(Component c) => c.Transform.LocalScale.X;

    [Fact]
    public void a_button_of_scale_two_shrinks_to_one_point_seven_while_pressed_bounces_to_two_point_four_and_settles_at_two()
    {
        using var stage = new Stage();
        stage.Node("Buy").Scale(2f).Shape(Color.White, 0f).Clickable(out var button);
        // Clickable brings the animation with it; nothing else in the test adds one.
        var bounce = button.GetComponent<ButtonClickAnim>()!;
        var ends = 0;
        bounce.OnAnimEnd += () => ends++;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        stage.Game.Host.RunFrame();

        // The frame of the press is the tween's first; three more make 0.2 s.
        stage.Down(Vector2.Zero);
        Assert.InRange(Scale(button), 1.7f, 2f - Near);
        stage.Frames(3);
        Assert.Equal(1.7f, Scale(button), Near);
        Assert.Equal(new Vector3(1.7f), button.Transform.LocalScale);

        stage.Up(Vector2.Zero);
        Assert.Equal(1, clicks);
        // The release frame, this one, the next press and one more make four frames, 0.2 s, to
        // reach 2 x 1.2 = 2.4. Two further frames settle it at 2.
        stage.Frames(1);
        // A press while it grows does not shrink it.
        stage.Down(Vector2.Zero);
        Assert.InRange(Scale(button), 2.3f, 2.4f);
        stage.Frames(1);
        Assert.Equal(2.4f, Scale(button), Near);
        stage.Frames(2);
        Assert.Equal(2f, Scale(button), Near);
        Assert.Equal(1, ends);

        // Hidden mid-bounce and shown again, it stands at its own scale.
        stage.Up(Vector2.Zero);
        stage.Frames(2);
        button.SceneObject.SetActive(false);
        button.SceneObject.SetActive(true);
        // No frame runs between hiding and showing, so the toggling itself must restore the scale,
        // and exactly: no tolerance is given.
        Assert.Equal(2f, Scale(button));
    }

    [Fact]
    public void the_bounce_runs_on_game_time()
    {
        using var stage = new Stage();
        stage.Node("Buy").Shape(Color.White, 0f).Clickable(out var button);
        stage.Game.Host.RunFrame();
        // Each 0.05 s frame now counts as 0.1 s, so the press frame and one more finish the 0.2 s
        // shrink to 0.85.
        Time.TimeScale = 2f;
        stage.Down(Vector2.Zero);
        stage.Frames(1);
        Assert.Equal(0.85f, Scale(button), Near);
    }

    /// <summary>
    /// On 1080 x 2400 the shape is 0.45 against the reference 0.5625: an effect takes the ratio,
    /// 0.8, and a rectangle its inverse, 1.25. On 1920 x 1080 the rectangle needs 1.7778 / 0.5625 =
    /// 3.16049, while a wide screen leaves an effect at 1.
    /// </summary>
    public static TheoryData<bool, int, int, float, float, float> FitCases => new()
    {
        // effect mode, screen width and height, rectangle width and height, factor
        { true, 1080, 2400, 100f, 100f, 0.8f },
        { true, 1080, 1920, 100f, 100f, 1f },
        { true, 2400, 1080, 100f, 100f, 1f },
        { false, 1080, 2400, 1080f, 1920f, 1.25f },
        { false, 1080, 1920, 1080f, 1920f, 1f },
        // A wide window: the screen is 1920 x 0.5625... high in canvas units; the rectangle covers its width.
        { false, 1920, 1080, 1080f, 1920f, 3.16049f },
    };

    [Theory]
    [MemberData(nameof(FitCases))]
    public void fitting_to_the_screen_scales_by_the_screens_shape(bool effect, int width, int height, float rectWidth, float rectHeight, float factor)
    {
        using var stage = new Stage(width, height);
        // The scale of 0.5 set beforehand shows that the factor multiplies a node's own scale and
        // does not replace it.
        var node = stage.Node("Fit").Size(rectWidth, rectHeight).Scale(0.5f);
        var child = node.Child("Ray").Scale(2f);
        node.Add<UniformScaleToFitScreen>().IsParticleEffect = effect;
        stage.Game.Host.RunFrames(2);
        Assert.Equal(0.5f * factor, Scale(node.Rect), Near);
        // An effect shrinks everything in it; a rectangle carries its children.
        Assert.Equal(effect ? 2f * factor : 2f, Scale(child.Rect), Near);
    }

    [Fact]
    public void every_tip_restarts_with_one_shown_late_and_they_pulse_in_step_on_real_time()
    {
        using var stage = new Stage();
        var tips = new List<UiNode>();
        for (var i = 0; i < 3; i++) tips.Add(stage.Node("Tip" + i).Scale(0.8f).Tip());
        tips[2].Hidden();
        // Paused game time does not stop them.
        Time.TimeScale = 0f;
        stage.Seconds(2.5f);
        Assert.InRange(Scale(tips[0].Rect), 1.01f, 1.19f);

        tips[2].Object.SetActive(true);
        // Read before any frame runs: showing one tip puts the others back to their own scale at
        // once, which keeps them in step.
        Assert.All(tips, t => Assert.Equal(0.8f, Scale(t.Rect)));
        // Down to 1 in a second, a second's pause, up to 1.2 in the third, and again 0.1 s later.
        (float At, float Low, float High)[] pulse =
        [
            (0.5f, 0.81f, 0.99f), (1.5f, 1f, 1f), (2.5f, 1.01f, 1.19f), (3.6f, 1.01f, 1.19f), (5f, 1f, 1f), (5.6f, 1.01f, 1.19f),
        ];
        var now = 0f;
        // The first round climbs from the tips' own 0.8 to 1; later ones come down from 1.2. A
        // round lasts 3.1 s, so 3.6 s is half a second into the second. Times count from the
        // restart, hence the difference to now.
        foreach (var (at, low, high) in pulse)
        {
            stage.Seconds(at - now);
            now = at;
            var first = Scale(tips[0].Rect);
            Assert.InRange(first, low - Near, high + Near);
            Assert.All(tips, tip => Assert.Equal(first, Scale(tip.Rect)));
        }

        // Pulsing on and on makes nothing.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Seven seconds span more than two whole rounds, so each leg, the pause and the restart
        // fall inside the count.
        stage.Seconds(7f);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);

        SceneObject.Destroy(tips[0].Object);
        stage.Seconds(Frame);
        Assert.Equal(0.8f, Scale(tips[0].Rect));
    }

    [Fact]
    public void a_close_text_fades_to_its_end_alpha_and_back_while_shown_and_starts_from_its_own_colour_when_shown_again()
    {
        using var stage = new Stage();
        var node = stage.Node("Close").Text("关闭", 40f, new Color(1f, 1f, 1f, 0.9f), TextAlign.MiddleCenter, out var label);
        node.Add<ClickCloseTextAnim>();
        stage.Frames(1);
        // With the frame already run this makes one second, the length of the fade from 0.9 to
        // 0.1; the next second brings it back.
        stage.Seconds(1f - Frame);
        Assert.Equal(0.1f, label.Alpha, Near);
        stage.Seconds(1f);
        Assert.Equal(0.9f, label.Alpha, Near);
        stage.Seconds(0.5f);
        var halfWay = label.Alpha;

        node.Object.SetActive(false);
        stage.Seconds(0.5f);
        Assert.Equal(halfWay, label.Alpha);
        node.Object.SetActive(true);
        Assert.Equal(0.9f, label.Alpha);

        // Without a label there is nothing to fade: it takes itself away.
        var bare = stage.Node("Bare");
        bare.Add<ClickCloseTextAnim>();
        stage.Frames(1);
        Assert.Null(bare.Object.GetComponent<ClickCloseTextAnim>());
        Assert.Empty(stage.Game.Errors);
    }

    [Fact]
    public void a_shine_turns_at_its_speed_on_game_time_in_the_world_whatever_its_parent_is_turned_by()
    {
        using var stage = new Stage();
        var parent = stage.Node("Panel").Rotate(30f);
        var shine = parent.Child("Shine");
        var spin = shine.Add<RotationAnim>();
        spin.Target = shine.Rect;
        spin.Speed = 45f;
        stage.Seconds(1f);
        // The angle is counted from zero in the world: 45 after a second, not 30 + 45. At double
        // time the next second adds 90, giving 135.
        Assert.Equal(45f, shine.Rect.EulerAngles.Z, 0.01f);
        Time.TimeScale = 2f;
        stage.Seconds(1f);
        Assert.Equal(135f, shine.Rect.EulerAngles.Z, 0.01f);
    }

    [Fact]
    public void an_upgrade_hint_rocks_to_twelve_degrees_and_back()
    {
        using var stage = new Stage();
        var hint = stage.Node("Hint");
        hint.Add<UpgradeHintAnim>();
        stage.Frames(1);
        // One frame has passed, so 0.25 s more completes the 0.3 s swing out; the swing back takes
        // as long.
        stage.Seconds(0.3f - Frame);
        Assert.Equal(12f, hint.Rect.LocalEulerAngles.Z, 0.01f);
        stage.Seconds(0.3f);
        Assert.Equal(0f, hint.Rect.LocalEulerAngles.Z, 0.01f);
    }

    [Fact]
    public void a_safe_area_shortens_its_rectangle_by_the_bottom_inset_in_canvas_units_and_follows_the_window()
    {
        using var stage = new Stage(540, 960);
        var area = UiNode.Under(stage.Canvas.Transform, "SafeArea").Fill().PivotAt(UiNode.Top);
        Screen.SafeInsets = new SafeInsets(0f, 50f, 0f, 30f);
        // No frame runs before the first assertion, so assigning the target must already fit it.
        // Later changes of window or insets are picked up by the next frame.
        area.Add<ScreenFit>().TargetRect = area.Rect;
        // Half a pixel per canvas unit: the 50 pixels are 100 units.
        Assert.Equal(new Vector2(0f, -100f), area.Rect.SizeDelta);
        // The canvas is 1920 units high, less 100. The inset of 30 changes neither value.
        Assert.Equal(1820f, area.Rect.Size.Y);
        stage.Game.Platform.ScreenSize = new Vector2(1080f, 1920f);
        stage.Frames(1);
        Assert.Equal(new Vector2(0f, -50f), area.Rect.SizeDelta);
        Screen.SafeInsets = SafeInsets.None;
        stage.Frames(1);
        Assert.Equal(Vector2.Zero, area.Rect.SizeDelta);
    }
}

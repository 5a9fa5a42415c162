/*
 * Draws real frames in a window and judges them by reading pixels back, together with checks on
 * key input, window size and the frame loop. The window belongs to a class fixture and outlives
 * the single tests, while the renderer, engine and host are made anew for a test. A drawing test
 * calls Open first, since that fills in the host, then builds its scene, then calls Shot, which
 * runs the loop and returns the last picture as RGBA bytes. Count and RowOf turn those bytes into
 * areas and heights, so the checks rest on colour ranges and not on exact images.
 */
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Rendering;
using Formicary.Engine.Tests.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Formicary.Engine.Raylib.Tests;

/// <summary>Frames drawn in a real window (under Xvfb in CI), checked by their pixels.</summary>
[Trait("Category", "Window")]
[Collection(WindowCollection.Name)]
public sealed class WindowTests : IDisposable, IClassFixture<WindowTests.SharedWindow>
{
    const int Width = 270;
    const int Height = 480;

    /// <summary>
    /// The one window these tests draw in, opened by the first that needs it and closed after the last:
    /// on Xvfb a window opened a second time in one process now and then crashes in the GL driver. It
    /// opens far larger than the screen, as the clamping test asks, then takes the drawing tests' size.
    /// </summary>
    public sealed class SharedWindow : IDisposable
    {
        public (int W, int H) Screen { get; private set; }

        /// <summary>
        /// Read before the window is resized for the drawing tests, so it keeps the clamped size
        /// after the real one has changed.
        /// </summary>
        public (int W, int H) OpenedAt { get; private set; }

        /// <summary>
        /// Copied out of the engine fixture because that fixture is disposed when Open returns.
        /// </summary>
        public List<string> OpeningLines { get; } = new();

        public void Open()
        {
            // With the window already open, the values recorded at the first opening stay as they
            // are.
            if (RaylibWindow.IsOpen) return;
            // The host the window's opening logs to.
            using var e = new EngineFixture();
            Assert.Null(RaylibWindow.Open(99999, 99999, sizeGiven: true, "Formicary tests"));
            // EndDrawing also takes in pending window events, so a frame goes by before the sizes
            // are read. The same is done after the resize below, before its result is asserted.
            RL.BeginDrawing();
            RL.EndDrawing();
            var monitor = RL.GetCurrentMonitor();
            Screen = (RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
            OpenedAt = (RL.GetScreenWidth(), RL.GetScreenHeight());
            OpeningLines.AddRange(e.Lines.Select(l => l.Line));
            RL.SetWindowSize(Width, Height);
            RL.BeginDrawing();
            RL.EndDrawing();
            Assert.Equal((Width, Height), (RL.GetScreenWidth(), RL.GetScreenHeight()));
        }

        /// <summary>
        /// xUnit disposes a class fixture after the last test of the class, so the window stays
        /// open between tests.
        /// </summary>
        public void Dispose() => RaylibWindow.Close();
    }

    readonly SharedWindow window;
    // Drawn as the game draws its world: a part standing alone stays loose.
    readonly RaylibRenderer renderer = new(new RenderSettings { MinBatchGroup = 16 });
    /// <summary>
    /// Null until Open runs. The key and clamping tests use the window without an engine, which is
    /// why Dispose allows for null.
    /// </summary>
    EngineFixture? engine;
    EngineHost? host;

    public WindowTests(SharedWindow window) => this.window = window;

    public void Dispose()
    {
        renderer.Dispose();
        engine?.Dispose();
    }

    /// <summary>
    /// Gives the test a fresh host with a fixed step of 1/60 second, so a frame count stands for
    /// the same game time on a slow machine: 30 frames are half a second.
    /// </summary>
    EngineHost Open()
    {
        window.Open();
        engine = new EngineFixture(new RaylibPlatform { FixedFrameTime = 1f / 60f });
        host = engine.Host;
        host.Renderer = renderer;
        return host;
    }

    (int W, int H, byte[] Rgba) Shot(int frames)
    {
        // The random name keeps runs sharing the temp directory apart. The file is deleted in the
        // finally block, so a failed run or decode leaves none behind.
        var path = Path.Combine(Path.GetTempPath(), $"formicary-{Guid.NewGuid():N}.png");
        try
        {
            Assert.Null(WindowLoop.Run(host!, renderer, frames, path));
            // Forcing four components gives four bytes a pixel whatever the PNG holds; Count,
            // RowOf and the index sums in the tests depend on that.
            var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return (image.Width, image.Height, image.Data);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Counts the pixels whose red, green and blue satisfy the match; alpha is stepped over.
    /// </summary>
    static int Count(byte[] rgba, Func<int, int, int, bool> match)
    {
        var n = 0;
        for (var i = 0; i < rgba.Length; i += 4)
            if (match(rgba[i], rgba[i + 1], rgba[i + 2])) n++;
        return n;
    }

    [WindowFact]
    public void a_key_pressed_and_let_go_within_one_frame_is_pressed_and_let_go_in_that_frame()
    {
        const ulong escapeKeysym = 0xff1b;
        window.Open();
        using var keyboard = FakeKeyboard.Open();
        var at = RL.GetWindowPosition();
        keyboard.PointAt((int)at.X + Width / 2, (int)at.Y + Height / 2);
        var platform = new RaylibPlatform();
        RL.BeginDrawing();
        RL.EndDrawing();

        keyboard.FocusOwnWindow();

        // Both events reach the window before the next frame reads its input: a quick tap on a slow frame.
        // A loaded machine may hand them over a few frames late, but always together.
        keyboard.Tap(escapeKeysym);
        var frame = new InputFrame();
        // Waits 200 ms, then 50 ms a try, at most 1150 ms in all, and stops at the first poll that
        // shows the press.
        for (var tries = 0; tries < 20 && !frame.KeysPressed.Contains(Key.Escape); tries++)
        {
            Thread.Sleep(tries == 0 ? 200 : 50);
            RL.BeginDrawing();
            RL.EndDrawing();
            // Clearing before the poll means the frame holds that poll's events alone, so finding
            // both press and release in it proves they came together.
            frame.Clear();
            platform.PollInput(frame);
            // Fails if a poll reports the release without the press: released {Escape} except
            // pressed {} leaves Escape, while with both present nothing is left.
            Assert.DoesNotContain(Key.Escape, frame.KeysReleased.Except(frame.KeysPressed));
        }
        Assert.Contains(Key.Escape, frame.KeysPressed);
        Assert.Contains(Key.Escape, frame.KeysReleased);

        // The next frame has nothing new.
        RL.BeginDrawing();
        RL.EndDrawing();
        frame.Clear();
        platform.PollInput(frame);
        Assert.DoesNotContain(Key.Escape, frame.KeysPressed);
    }

    [WindowFact]
    public void a_window_asked_for_larger_than_the_screen_is_clamped_to_it_with_a_line()
    {
        window.Open();
        var (screenW, screenH) = window.Screen;

        // Both sides asked for are equal, so a clamp that keeps the shape gives a square as wide
        // as the screen's shorter side: 1024x1024 on a 1280x1024 screen.
        Assert.Equal(Math.Min(screenW, screenH), window.OpenedAt.W);
        Assert.Equal(window.OpenedAt.W, window.OpenedAt.H);
        Assert.Contains($"Window 99999x99999 is larger than the screen ({screenW}x{screenH}); opened at {window.OpenedAt.W}x{window.OpenedAt.H}.", window.OpeningLines);
    }

    [WindowFact]
    public void the_demo_stage_shows_a_warm_floor_a_dark_nest_and_a_pink_topped_cake()
    {
        Open();
        DemoStage.Build(cakeRadius: 8, layers: 8, ants: 12);
        var (w, h, rgba) = Shot(40);
        Assert.Equal((Width, Height), (w, h));
        var total = w * h;

        // Packs the three channels into one integer, eight bits each, so that different colours
        // never share a value.
        var distinct = new HashSet<int>();
        for (var i = 0; i < rgba.Length; i += 4) distinct.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        Assert.True(distinct.Count > 50, $"only {distinct.Count} colours: the frame is blank");

        // The colour ranges cannot overlap: floor needs green above blue, frosting blue above
        // green, and the hole is darker than either. Of 129600 pixels, the floor must cover more
        // than 25920 and the frosting more than 1296.
        var warmFloor = Count(rgba, (r, g, b) => r > 150 && r > g + 20 && g > b + 20);
        var frosting = Count(rgba, (r, g, b) => r > 180 && b > g + 10 && r > b + 30);
        var hole = Count(rgba, (r, g, b) => r < 45 && g < 35 && b < 30);
        Assert.True(warmFloor > total / 5, $"floor covers {warmFloor} of {total} pixels");
        Assert.True(frosting > total / 100, $"frosting covers {frosting} pixels");
        Assert.True(hole > 50, $"the nest's hole covers {hole} pixels");

        // The cake sits above the middle of the picture and the nest near the bottom.
        var nestRow = RowOf(rgba, w, (r, g, b) => r < 45 && g < 35 && b < 30);
        // Row 0 is the top, so a smaller row is higher up. The area checks above must come first:
        // RowOf gives -1 for no match, which would pass as a cake above the nest.
        var cakeRow = RowOf(rgba, w, (r, g, b) => r > 180 && b > g + 10 && r > b + 30);
        Assert.True(cakeRow < nestRow, $"cake at row {cakeRow}, nest at row {nestRow}");
    }

    static int RowOf(byte[] rgba, int w, Func<int, int, int, bool> match)
    {
        long sum = 0, n = 0;
        for (var i = 0; i < rgba.Length; i += 4)
        {
            if (!match(rgba[i], rgba[i + 1], rgba[i + 2])) continue;
            // Byte offset to pixel to row: at width 270, offset 2160 is pixel 540, in row 2. The
            // result is the mean of these rows.
            sum += i / 4 / w;
            n++;
        }
        return n == 0 ? -1 : (int)(sum / n);
    }

    [WindowFact]
    public void hidden_objects_are_skipped_and_overlay_passes_draw_on_top()
    {
        Open();
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        cam.ClearColor = new Formicary.Engine.Core.Color(0.1f, 0.1f, 0.1f);
        cam.Transform.Position = new Vector3(0, 0, -5);
        var green = DemoStage.Shape(new SceneObject("Root").Transform, "Green", MeshShape.Sphere, Vector3.Zero, new Vector3(2f), new Formicary.Engine.Core.Color(0.1f, 0.9f, 0.1f));
        // The red box is larger than the sphere and stands between it and the camera, so if it
        // were drawn it would show.
        var red = DemoStage.Box(new SceneObject("Hidden").Transform, "Red", new Vector3(0, 0, -1), new Vector3(3f), new Formicary.Engine.Core.Color(1f, 0f, 0f));
        red.SceneObject.SetActive(false);
        renderer.OverlayPasses.Add(() => RL.DrawRectangle(0, 0, 40, 40, new Raylib_cs.Color(0, 0, 255, 255)));

        var (w, _, rgba) = Shot(3);
        Assert.True(Count(rgba, (r, g, b) => g > 120 && r < g / 2 && b < g / 2) > 1000, "the sphere is not drawn");
        Assert.Equal(0, Count(rgba, (r, g, b) => r > 150 && g < 60 && b < 60));
        // Pixel (10, 10) lies well inside the 40x40 overlay rectangle.
        var corner = (10 * w + 10) * 4;
        Assert.Equal((0, 0, 255), (rgba[corner], rgba[corner + 1], rgba[corner + 2]));
        Assert.True(renderer.Stats.DrawCalls >= 1);
        Assert.Contains(green, MeshRenderer.Visible);
    }

    [WindowFact]
    public void the_lit_side_of_a_sphere_is_brighter_than_its_shaded_side()
    {
        Open();
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -4);
        var light = new SceneObject("Sun").AddComponent<DirectionalLight>();
        // Light from the left: travelling towards +X.
        light.Transform.Rotation = MathUtil.LookRotation(new Vector3(1, 0, 0.3f), Vector3.UnitY);
        DemoStage.Shape(new SceneObject("Root").Transform, "Ball", MeshShape.Sphere, Vector3.Zero, new Vector3(2f), new Formicary.Engine.Core.Color(0.8f, 0.8f, 0.8f));

        var (w, h, rgba) = Shot(3);
        // Reads the green byte alone; the ball's colour has equal channels, so one serves as its
        // brightness.
        int Lum(int x, int y) => rgba[(y * w + x) * 4 + 1];
        // The two samples lie 45 pixels either side of the centre, at columns 90 and 180 of row
        // 240.
        var left = Lum(w / 2 - w / 6, h / 2);
        var right = Lum(w / 2 + w / 6, h / 2);
        Assert.True(left > right + 20, $"left {left}, right {right}");
        // Soft ambient: the shaded side is not black.
        Assert.True(right > 40, $"shaded side {right}");
    }

    [WindowFact]
    public void rods_thinner_than_a_pixel_particles_and_trails_still_show()
    {
        Open();
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        cam.ClearColor = new Formicary.Engine.Core.Color(0f, 0f, 0f);
        cam.Transform.Position = new Vector3(0, 0, -20);
        var root = new SceneObject("Root").Transform;
        // A rod 0.02 across seen from 20 away: well under a pixel wide, 3 units long.
        var rod = DemoStage.Shape(root, "Leg", MeshShape.Capsule, new Vector3(-2, 0, 0), new Vector3(0.02f, 1.5f, 0.02f), new Formicary.Engine.Core.Color(1f, 0f, 0f));
        rod.Transform.LocalEulerAngles = new Vector3(0, 0, 20);

        var spark = new SceneObject("Spark");
        spark.Transform.Position = new Vector3(2, -1, 0);
        var effect = spark.AddComponent<Effect>();
        effect.Loop = true;
        effect.Rate = 60f;
        effect.Burst = 20;
        // Equal start and end values keep size and colour steady over a particle's life, so the
        // pixel test holds at any age.
        effect.StartSize = effect.EndSize = 0.4f;
        effect.StartColor = effect.EndColor = new Formicary.Engine.Core.Color(0f, 1f, 0f);
        effect.Gravity = 0f;

        var walker = new SceneObject("Walker");
        var trail = walker.AddComponent<Trail>();
        trail.StartWidth = trail.EndWidth = 0.5f;
        trail.StartColor = trail.EndColor = new Formicary.Engine.Core.Color(0f, 0f, 1f, 0.9f);
        // Longer than the half second the shot runs, so no stretch of trail expires before the
        // picture is taken.
        trail.Lifetime = 5f;
        var mover = walker.AddComponent<LineMover>();
        mover.From = new Vector3(-3, 3, 0);
        // Over 30 frames of 1/60 second this covers about 3 units, from x = -3 to about 0.
        mover.Velocity = new Vector3(6, 0, 0);

        var (_, h, rgba) = Shot(30);
        var red = Count(rgba, (r, g, b) => r > 100 && g < 40 && b < 40);
        Assert.True(red > h / 20, $"the thin rod covers {red} pixels");
        Assert.True(renderer.Stats.ThinRenderers >= 1);
        Assert.True(Count(rgba, (r, g, b) => g > 150 && r < 60 && b < 60) > 100, "no particles");
        Assert.True(Count(rgba, (r, g, b) => b > 150 && r < 60 && g < 60) > 300, "no trail");
    }

    [WindowFact]
    public void the_work_after_the_first_frame_runs_once_unless_that_frame_ended_the_game()
    {
        // A game's server begins there: a window closed (or a quit signal) on the first frame must not start it.
        foreach (var quitsAtOnce in new[] { false, true })
        {
            Open();
            // Asked for before the loop starts, so the first frame is also the last and the
            // callback must not run. Run still returns null, as quitting is no error.
            if (quitsAtOnce) host!.RequestQuit();
            var runs = 0;
            Assert.Null(WindowLoop.Run(host!, renderer, 3, afterFirstFrame: () => runs++));
            Assert.Equal(quitsAtOnce ? 0 : 1, runs);
            // Each pass opens its own engine, so this one is disposed here; clearing the field
            // keeps Dispose from disposing it again.
            engine!.Dispose();
            engine = null;
        }
    }
}

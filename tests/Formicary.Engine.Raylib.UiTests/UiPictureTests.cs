using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Raylib;
using Formicary.Engine.Raylib.Ui;
using Formicary.Engine.Resources;
using Formicary.Engine.Text;
using Formicary.Engine.UI;

namespace Formicary.Engine.Raylib.UiTests;

[Trait("Category", "Window")]
[Collection(WindowCollection.Name)]
public class UiPictureTests
{
    const int Width = 540;
    const int Height = 960;

    static readonly Color Backdrop = Color.FromBytes(38, 52, 78);
    static readonly Color Card = Color.FromBytes(250, 246, 236);
    static readonly Color Ink = Color.FromBytes(40, 30, 20);
    static readonly Color ButtonGreen = Color.FromBytes(70, 170, 90);
    static readonly Color Track = Color.FromBytes(90, 90, 100);
    static readonly Color Orange = Color.FromBytes(255, 150, 30);

    sealed class Picture
    {
        public required int W, H;
        public required byte[] Rgba;

        public Color At(int x, int y)
        {
            var i = (y * W + x) * 4;
            return Color.FromBytes(Rgba[i], Rgba[i + 1], Rgba[i + 2]);
        }

        public Color At(Vector2 p) => At((int)p.X, (int)p.Y);
    }

    static float Distance(Color a, Color b) =>
        MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B)) * 255f;

    static RectTransform Rect(string name, Transform parent, Vector2 centre, Vector2 size)
    {
        var rect = new SceneObject(name, ui: true).RectTransform!;
        rect.SetParent(parent, false);
        rect.SizeDelta = size;
        rect.AnchoredPosition = centre;
        return rect;
    }

    static Sprite Disc(int size, byte r, byte g, byte b)
    {
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = x + 0.5f - size / 2f;
                var dy = y + 0.5f - size / 2f;
                var inside = dx * dx + dy * dy <= size * size / 4f;
                var i = (y * size + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (r, g, b, inside ? (byte)255 : (byte)0);
            }
        return new Sprite("disc", size, size, rgba);
    }

    static Image Panel(string name, Transform parent, Vector2 centre, Vector2 size, Color color, float radius = 0f)
    {
        var image = Rect(name, parent, centre, size).SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    static Label Text(string name, Transform parent, Vector2 centre, Vector2 size, string text, float fontSize, Color color)
    {
        var label = Rect(name, parent, centre, size).SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = TextAlign.MiddleCenter;
        return label;
    }

    [WindowFact]
    public void a_test_canvas_shows_crisp_chinese_and_latin_text_a_rounded_button_and_a_half_drained_fill()
    {
        using var window = new UiWindow();
        var (host, drawer, canvas, root) = (window.Host, window.Drawer, window.Canvas, window.Canvas.Transform);
        Assert.True(drawer.Fonts.HasCjk, "no CJK font on this machine");
        var backdrop = Panel("backdrop", root, Vector2.Zero, Vector2.Zero, Backdrop);
        backdrop.Rect.Stretch();
        Panel("card", root, new Vector2(0, 60), new Vector2(960, 1400), Card, radius: 48f);
        var hint = Text("hint", root, new Vector2(0, 600), new Vector2(900, 100), "获取后持续生效10分钟", 56f, Ink);
        var digits = Text("digits", root, new Vector2(0, 450), new Vector2(900, 100), "0123456789 +1.5k LV.7", 56f, Ink);
        var button = Panel("button", root, new Vector2(0, 200), new Vector2(480, 160), ButtonGreen, radius: 60f);
        button.SceneObject.AddComponent<Button>();
        var got = Text("got", button.Transform, Vector2.Zero, new Vector2(480, 160), "已获得", 72f, Color.White);
        var track = Panel("track", root, new Vector2(0, -50), new Vector2(800, 60), Track, radius: 30f);
        var fill = Panel("fill", track.Transform, Vector2.Zero, new Vector2(800, 60), Orange, radius: 30f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.5f;
        var timer = Panel("timer", root, new Vector2(-300, -250), new Vector2(200, 200), Orange);
        timer.FillMethod = FillMethod.Radial;
        timer.FillOrigin = FillOrigin.Top;
        timer.FillAmount = 0.5f;
        var grey = Panel("grey", root, new Vector2(0, -250), new Vector2(200, 120), ButtonGreen, radius: 24f);
        grey.Material = new UiMaterial("GreyImage", grey: true);

        // A picture: a red disc on a transparent square, in colour and in the grey look.
        var disc = Disc(64, 255, 60, 40);
        var coin = Panel("coin", root, new Vector2(300, -250), new Vector2(160, 160), Color.White);
        coin.Sprite = disc;
        var greyCoin = Panel("greyCoin", root, new Vector2(-300, -480), new Vector2(160, 160), Color.White);
        greyCoin.Sprite = disc;
        greyCoin.Material = grey.Material;

        // A focused text field with Chinese text shows its caret after the text.
        var field = Panel("field", root, new Vector2(120, -480), new Vector2(520, 90), Color.White, radius: 12f);
        var typed = Text("typed", field.Transform, Vector2.Zero, new Vector2(490, 90), "", 44f, Ink);
        typed.Alignment = TextAlign.MiddleLeft;
        var input = field.SceneObject.AddComponent<TextInput>();
        input.TextLabel = typed;
        input.Text = "蚂蚁";
        // A picture wider than an atlas page draws from a texture of its own, after everything else.
        var wide = Panel("wide", root, new Vector2(0, -700), new Vector2(700, 40), Color.White);
        ShowWidePicture(wide);
        var events = new EventSystem();
        host.InputHandler = events;
        events.Focus(input);

        host.RunFrames(2);
        var pic = window.Shoot("ui-canvas.png");
        // A draw call for each run of widgets in drawing order with one material (plain or textured,
        // square or rounded), atlas page and clip: backdrop | card | two texts | button | its text |
        // track and fill | timer | grey | both coins | the clipped field | its text | its caret | the
        // wide picture with a texture of its own. Two triangles a shape, a few more for the radial
        // fill's wedges.
        Assert.Equal(13, drawer.Stats.DrawCalls);
        Assert.InRange(drawer.Stats.Triangles, 2 * (drawer.Stats.Images + drawer.Stats.Glyphs), 2 * (drawer.Stats.Images + drawer.Stats.Glyphs) + 8);
        // Glyphs are rasterised once: drawing the same texts again adds none.
        var glyphs = drawer.Atlas.GlyphCount;
        host.RunFrame();
        Assert.Equal(glyphs, drawer.Atlas.GlyphCount);

        Assert.Equal((Width, Height), (pic.W, pic.H));

        // Text: within each label's rectangle, solid ink (crisp strokes) and none of it outside the card.
        foreach (var (label, background) in new[] { (hint, Card), (digits, Card), (got, ButtonGreen) })
        {
            var (min, max) = UiTree.ScreenBounds(canvas, label.Rect);
            var solid = 0;
            var edge = 0;
            var inkMin = new Vector2(float.MaxValue);
            var inkMax = new Vector2(float.MinValue);
            for (var y = (int)min.Y; y < (int)max.Y; y++)
                for (var x = (int)min.X; x < (int)max.X; x++)
                {
                    var c = pic.At(x, y);
                    if (Distance(c, label.Color) < 40f)
                    {
                        solid++;
                        inkMin = Vector2.Min(inkMin, new Vector2(x, y));
                        inkMax = Vector2.Max(inkMax, new Vector2(x, y));
                    }
                    else if (Distance(c, background) > 40f) edge++;
                }
            Assert.True(solid > 150, $"{label.Name}: only {solid} text pixels in its rectangle");
            // Crisp text: thin strokes have soft edges, but blurred text is mostly edge.
            Assert.True(edge < 2 * solid, $"{label.Name}: {solid} solid against {edge} blurred pixels");
            // Strokes, not blocks: most of the inked area is background between the strokes.
            var inkArea = (inkMax.X - inkMin.X + 1) * (inkMax.Y - inkMin.Y + 1);
            Assert.True(solid < inkArea * 0.5f, $"{label.Name}: {solid} of {inkArea} pixels inked, the glyphs are blocks");
            // The text is centred in its rectangle.
            var centre = (min + max) / 2;
            Assert.True(Vector2.Distance((inkMin + inkMax) / 2, centre) < 12f, $"{label.Name}: ink centred at {(inkMin + inkMax) / 2}, rectangle at {centre}");
        }
        Assert.Equal(drawer.Fonts.Faces.Count > 1 ? drawer.Fonts.Faces[1] : drawer.Fonts.Faces[0], drawer.Fonts.FaceFor('获'));

        // The button's corner is cut round: the card shows at the very corner, green just inside.
        var (bmin, bmax) = UiTree.ScreenBounds(canvas, button.Rect);
        Assert.True(Distance(pic.At((int)bmin.X + 2, (int)bmin.Y + 2), Card) < 10f, "button corner is not round");
        Assert.True(Distance(pic.At((int)bmin.X + 4, (int)((bmin.Y + bmax.Y) / 2)), ButtonGreen) < 10f, "button edge is missing");

        // The fill shows its left half in orange, the track's grey on the right.
        var (tmin, tmax) = UiTree.ScreenBounds(canvas, track.Rect);
        var mid = (tmin.Y + tmax.Y) / 2;
        Assert.True(Distance(pic.At((int)(tmin.X + (tmax.X - tmin.X) * 0.3f), (int)mid), Orange) < 10f, "filled half is not orange");
        Assert.True(Distance(pic.At((int)(tmin.X + (tmax.X - tmin.X) * 0.7f), (int)mid), Track) < 10f, "drained half is not the track");

        // The half radial fill covers the right half of its square; the grey look removes colour.
        var (rmin, rmax) = UiTree.ScreenBounds(canvas, timer.Rect);
        var rmid = (rmin.Y + rmax.Y) / 2;
        Assert.True(Distance(pic.At((int)(rmax.X - 10), (int)rmid), Orange) < 10f);
        Assert.True(Distance(pic.At((int)(rmin.X + 10), (int)rmid), Card) < 10f);
        var (gmin, gmax) = UiTree.ScreenBounds(canvas, grey.Rect);
        var g = pic.At((gmin + gmax) / 2);
        Assert.True(MathF.Abs(g.R - g.G) < 0.02f && MathF.Abs(g.G - g.B) < 0.02f, $"grey look is {g}");

        // The sprite draws its disc and lets the card show through its transparent corners.
        var (cmin, cmax) = UiTree.ScreenBounds(canvas, coin.Rect);
        Assert.True(Distance(pic.At((cmin + cmax) / 2), Color.FromBytes(255, 60, 40)) < 12f, "sprite centre is not red");
        Assert.True(Distance(pic.At(cmin + new Vector2(3, 3)), Card) < 12f, "sprite corner is not transparent");
        var (qmin, qmax) = UiTree.ScreenBounds(canvas, greyCoin.Rect);
        var q = pic.At((qmin + qmax) / 2);
        Assert.True(MathF.Abs(q.R - q.G) < 0.02f && q.R > 0.3f && q.R < 0.7f, $"grey sprite is {q}");

        var (wmin, wmax) = UiTree.ScreenBounds(canvas, wide.Rect);
        Assert.True(Distance(pic.At((wmin + wmax) / 2), Color.FromBytes(30, 90, 220)) < 12f, "the wide picture is missing");

        // The caret: a dark bar just right of the typed text.
        var caretAt = UiTree.ScreenBounds(canvas, typed.Rect).Min.X + Label.Metrics.Advance('蚂', 44f) * 2 * canvas.Scale;
        var (tmin2, tmax2) = UiTree.ScreenBounds(canvas, typed.Rect);
        var caretPixels = 0;
        for (var y = (int)tmin2.Y; y < (int)tmax2.Y; y++)
            for (var x = (int)caretAt - 2; x <= (int)caretAt + 2; x++)
                if (Distance(pic.At(x, y), Ink) < 60f) caretPixels++;
        Assert.True(caretPixels >= 12, $"no caret after the text ({caretPixels} pixels)");
    }

    /// <summary>The game's canvas in the process's one window, drawn by the backend's renderer and interface drawer.</summary>
    sealed class UiWindow : IDisposable
    {
        public readonly EngineFixture Engine;
        public readonly RaylibRenderer Renderer = new();
        public readonly UiDrawer Drawer;
        public readonly Canvas Canvas;

        public UiWindow()
        {
            TestWindow.Open(Width, Height, "Formicary UI test");
            Engine = new EngineFixture(new RaylibPlatform { FixedFrameTime = 1f / 60f });
            Engine.Host.Renderer = Renderer;
            Drawer = new UiDrawer(FontChain.Create());
            Renderer.OverlayPasses.Add(Drawer.Draw);
            Canvas = new SceneObject("Canvas", ui: true).AddComponent<Canvas>();
            Canvas.ReferenceSize = new Vector2(1080, 1920);
        }

        public EngineHost Host => Engine.Host;

        /// <summary>Draws a frame and reads it back from the PNG it was saved as.</summary>
        public Picture Shoot(string name)
        {
            var path = Path.Combine(AppContext.BaseDirectory, name);
            File.Delete(path);
            Renderer.RequestScreenshot(path);
            Host.RunFrame();
            Assert.Null(Renderer.ScreenshotError);
            var png = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return new Picture { W = png.Width, H = png.Height, Rgba = png.Data };
        }

        public void Dispose()
        {
            Drawer.Dispose();
            Renderer.Dispose();
            Engine.Dispose();
        }
    }

    /// <summary>The colour at a fraction of a widget's rectangle on screen, from its top-left corner.</summary>
    static Color At(Picture pic, Canvas canvas, Graphic g, float fx, float fy)
    {
        var (min, max) = UiTree.ScreenBounds(canvas, g.Rect);
        return pic.At((int)(min.X + (max.X - min.X) * fx), (int)(min.Y + (max.Y - min.Y) * fy));
    }

    // Made here, so that nothing in the test's own frame keeps the picture alive once the image lets go.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void ShowWidePicture(Image image)
    {
        var rgba = new byte[1100 * 8 * 4];
        for (var i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (30, 90, 220, 255);
        image.Sprite = new Sprite("wide", 1100, 8, rgba);
    }

    static int FontMappings() => File.ReadLines("/proc/self/maps").Count(l => l.EndsWith(".ttf") || l.EndsWith(".ttc") || l.EndsWith(".otf"));

    [WindowFact]
    public void a_window_drawn_with_the_system_fonts_and_closed_many_times_leaves_no_font_mapped()
    {
        var before = FontMappings();
        for (var i = 0; i < 5; i++)
        {
            using var window = new UiWindow();
            Text("hello", window.Canvas.Transform, Vector2.Zero, new Vector2(600, 120), "Hello 获得", 60f, Ink);
            window.Host.RunFrames(2);
            Assert.True(FontMappings() > before, "the drawer's fonts are mapped while it draws");
        }

        Assert.Equal(before, FontMappings());
    }

    [WindowFact]
    public void every_fill_a_mask_a_see_through_widget_and_turned_text_draw_as_shown_and_a_still_frame_allocates_nothing()
    {
        using var window = new UiWindow();
        var (host, drawer, canvas, root) = (window.Host, window.Drawer, window.Canvas, window.Canvas.Transform);
        Panel("backdrop", root, Vector2.Zero, Vector2.Zero, Backdrop).Rect.Stretch();

        Image Fill(string name, float x, float y, FillMethod method, FillOrigin origin, float amount, float radius = 0f)
        {
            var image = Panel(name, root, new Vector2(x, y), new Vector2(200, 200), Orange, radius);
            image.FillMethod = method;
            image.FillOrigin = origin;
            image.FillAmount = amount;
            return image;
        }

        var fromBottom = Fill("fromBottom", -360, 700, FillMethod.Vertical, FillOrigin.Bottom, 0.25f);
        var fromTop = Fill("fromTop", -120, 700, FillMethod.Vertical, FillOrigin.Top, 0.25f);
        var fromRight = Fill("fromRight", 120, 700, FillMethod.Horizontal, FillOrigin.Right, 0.25f);
        // A quarter, clockwise from the top, with rounded corners: the top right quarter, its corner cut round.
        var quarter = Fill("quarter", 360, 700, FillMethod.Radial, FillOrigin.Top, 0.25f, radius: 60f);

        // Half see-through white over the backdrop.
        var veil = Panel("veil", root, new Vector2(-300, 350), new Vector2(240, 240), new Color(1f, 1f, 1f, 0.5f));

        // A mask keeps its child inside its own rectangle.
        var mask = Panel("mask", root, new Vector2(200, 350), new Vector2(300, 200), Card);
        mask.SceneObject.AddComponent<RectMask>();
        var spill = Panel("spill", mask.Transform, Vector2.Zero, new Vector2(700, 100), ButtonGreen);

        // Right after a change of clip, a buffer's worth of glyphs off screen, then one more glyph of the same atlas page, which starts a
        // buffer of its own, then a picture with a texture of its own: that glyph must keep reading the atlas.
        var crowd = Text("crowd", root, new Vector2(-400000, 0), new Vector2(100, 50), new string('a', 65532 / 4), 20f, Ink);
        crowd.Wrap = false;
        var after = Text("after", root, new Vector2(200, -150), new Vector2(300, 220), "获", 160f, Card);
        var wide = Panel("wide", root, new Vector2(0, -500), new Vector2(700, 40), Color.White);
        ShowWidePicture(wide);

        // Turned a quarter: the line of text runs down the screen.
        var turned = Text("turned", root, new Vector2(-300, -150), new Vector2(400, 90), "获获获获", 72f, Card);
        turned.Transform.LocalRotation = MathUtil.Euler(0f, 0f, 90f);

        host.RunFrames(2);
        var pic = window.Shoot("ui-fills.png");

        bool IsOrange(Color c) => Distance(c, Orange) < 12f;
        Assert.True(IsOrange(At(pic, canvas, fromBottom, 0.5f, 0.9f)) && !IsOrange(At(pic, canvas, fromBottom, 0.5f, 0.6f)), "the fill from the bottom");
        Assert.True(IsOrange(At(pic, canvas, fromTop, 0.5f, 0.1f)) && !IsOrange(At(pic, canvas, fromTop, 0.5f, 0.4f)), "the fill from the top");
        Assert.True(IsOrange(At(pic, canvas, fromRight, 0.9f, 0.5f)) && !IsOrange(At(pic, canvas, fromRight, 0.6f, 0.5f)), "the fill from the right");
        Assert.True(IsOrange(At(pic, canvas, quarter, 0.7f, 0.3f)), "the quarter's own quarter");
        foreach (var (fx, fy) in new[] { (0.3f, 0.3f), (0.3f, 0.7f), (0.7f, 0.7f), (0.98f, 0.02f) })
            Assert.False(IsOrange(At(pic, canvas, quarter, fx, fy)), $"the quarter shows at {fx},{fy}");

        var halfway = Color.FromBytes(147, 154, 167);
        Assert.True(Distance(At(pic, canvas, veil, 0.5f, 0.5f), halfway) < 6f, $"the veil is {At(pic, canvas, veil, 0.5f, 0.5f)}");

        Assert.True(Distance(At(pic, canvas, spill, 0.5f, 0.5f), ButtonGreen) < 10f, "the masked child is missing");
        Assert.True(Distance(At(pic, canvas, spill, 0.05f, 0.5f), Backdrop) < 10f, "the masked child spills out of its mask");

        (int Count, Vector2 Min, Vector2 Max) InkOf(Graphic g, Color ink)
        {
            var (min, max) = UiTree.ScreenBounds(canvas, g.Rect);
            var (n, lo, hi) = (0, new Vector2(float.MaxValue), new Vector2(float.MinValue));
            for (var y = (int)min.Y; y < (int)max.Y; y++)
                for (var x = (int)min.X; x < (int)max.X; x++)
                    if (Distance(pic.At(x, y), ink) < 40f)
                    {
                        n++;
                        lo = Vector2.Min(lo, new Vector2(x, y));
                        hi = Vector2.Max(hi, new Vector2(x, y));
                    }
            return (n, lo, hi);
        }

        var (turnedInk, tlo, thi) = InkOf(turned, Card);
        Assert.True(turnedInk > 150, $"only {turnedInk} pixels of turned text");
        Assert.True(thi.Y - tlo.Y > 2f * (thi.X - tlo.X), $"the turned text spans {thi - tlo}");

        var (afterInk, alo, ahi) = InkOf(after, Card);
        Assert.True(afterInk > 150, $"only {afterInk} pixels of the glyph after the long run");
        Assert.True(afterInk < (ahi.X - alo.X + 1) * (ahi.Y - alo.Y + 1) * 0.6f, "the glyph after the long run is drawn as a block");
        Assert.Equal(0, InkOf(after, Color.FromBytes(30, 90, 220)).Count);

        // Nothing changes: drawing the same interface again makes nothing.
        host.RunFrames(60);
        var allocations = new Allocations();
        for (var i = 0; i < 30; i++) allocations.Measure(host.RunFrame);
        Assert.Equal(0L, allocations.Bytes);

        // A picture the game lets go gives its texture back.
        Assert.Equal(1, drawer.PictureTextures);
        wide.Sprite = null;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        host.RunFrame();
        Assert.Equal(0, drawer.PictureTextures);
    }
}

/*
 * Plays the online part of the game in a real window and judges it by widget state and by the
 * pixels of screenshots. OnlinePlay runs the game with its server, ScriptedWindow feeds in one
 * scripted input step per frame, and Shot turns a rendered frame into a Picture that can be asked
 * for colours. The single test is one long session whose steps build on each other: the notice,
 * the drifting comments, typing and sending, then a click on a comment. Input has an effect only
 * while frames run, so each click is followed by frames that use it up.
 */
using System.Numerics;
using Formicary.Desktop.Tests.Run;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Raylib;
using Formicary.Engine.Raylib.Ui;
using Formicary.Engine.Text;
using Formicary.Engine.UI;
using Formicary.Game.Scenes;
using Formicary.Server.Storage;
using Xunit.Abstractions;

namespace Formicary.Desktop.Tests.Host;

/// <summary>
/// The comment board and the notices in the game's window, with its embedded server: pictures of the
/// comments drifting in their rows, the input bar with Chinese text, the notice banner and its popup.
/// The pointer and the keys are scripted on top of the window's own platform.
/// </summary>
[Trait("Category", "Window")]
[Collection(WindowCollection.Name)]
public class OnlineWindowTests(ITestOutputHelper output)
{
    const int Width = 540;
    const int Height = 960;
    /// <summary>
    /// The ground colour behind the widgets. A pixel far from it is taken as proof that something
    /// was drawn there.
    /// </summary>
    static readonly Color Sand = Color.FromBytes(228, 186, 128);

    /// <summary>The window's platform, with clicks and typing added as a test script says.</summary>
    sealed class ScriptedWindow : IPlatform
    {
        /// <summary>
        /// A fixed step of a thirtieth of a second keeps waits and drift independent of the
        /// machine's speed.
        /// </summary>
        readonly RaylibPlatform window = new() { FixedFrameTime = 1f / 30f };
        /// <summary>
        /// Steps still to be played, one per polled frame, in the order they were added.
        /// </summary>
        readonly Queue<Action<InputFrame>> script = new();
        /// <summary>
        /// Outlives the click that set it, so the pointer rests there in later frames instead of
        /// jumping back to the corner.
        /// </summary>
        Vector2 pointer;

        public int Pending => script.Count;
        public float NextFrameTime() => window.NextFrameTime();
        public double RealTime => window.RealTime;
        public Vector2 ScreenSize => window.ScreenSize;
        public bool CloseRequested => false;

        public bool FullScreen
        {
            get => window.FullScreen;
            set => window.FullScreen = value;
        }

        public Vector2 MinimumSize
        {
            get => window.MinimumSize;
            set => window.MinimumSize = value;
        }

        /// <summary>
        /// Takes at most one step per frame. A step may overwrite the position set just before it.
        /// </summary>
        public void PollInput(InputFrame frame)
        {
            frame.PointerPosition = pointer;
            if (script.Count > 0) script.Dequeue()(frame);
        }

        /// <summary>
        /// Press and release are separate steps, and so fall in two successive frames, as with a
        /// real button.
        /// </summary>
        public void Click(Vector2 at)
        {
            script.Enqueue(f =>
            {
                pointer = at;
                f.PointerPosition = at;
                f.PointerDown = f.PointerHeld = true;
            });
            script.Enqueue(f =>
            {
                f.PointerPosition = at;
                f.PointerUp = true;
            });
        }

        public void Type(string text) => script.Enqueue(f => f.Typed.Append(text));
    }

    sealed class Picture(StbImageSharp.ImageResult png)
    {
        /// <summary>The share of a screen rectangle's pixels that are far from a colour.</summary>
        public float ShareUnlike((Vector2 Min, Vector2 Max) box, Color color)
        {
            // The lower edges are included and the upper ones are not: a box from (0, 0) to (40,
            // 20) counts 800 pixels. An empty box gives 0 rather than a division by zero, and so
            // fails a "more than" check. The box must lie within the picture, as At checks no
            // bounds.
            int far = 0, all = 0;
            for (var y = (int)box.Min.Y; y < (int)box.Max.Y; y++)
                for (var x = (int)box.Min.X; x < (int)box.Max.X; x++, all++)
                    if (Distance(At(new Vector2(x, y)), color) > 40f) far++;
            return all == 0 ? 0f : far / (float)all;
        }

        public Color At(Vector2 p)
        {
            // Four bytes a pixel, row after row: in a picture 540 wide, (10, 2) starts at (2 * 540
            // + 10) * 4 = 4360. Alpha is ignored.
            var i = ((int)p.Y * png.Width + (int)p.X) * 4;
            return Color.FromBytes(png.Data[i], png.Data[i + 1], png.Data[i + 2]);
        }
    }

    /// <summary>
    /// Straight-line distance in RGB, scaled from components of 0 to 1 back to byte steps: black
    /// lies about 321 from Sand, and a single channel off by 60 gives 60.
    /// </summary>
    static float Distance(Color a, Color b) =>
        MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B)) * 255f;

    [WindowFact]
    public void comments_drift_in_three_rows_the_field_takes_chinese_and_the_notice_shows_its_pictures()
    {
        var platform = new ScriptedWindow();
        using var play = new OnlinePlay(platform, headless: false);
        TestWindow.Open(Width, Height, "Formicary online test");
        try
        {
            using var renderer = new RaylibRenderer(WorldLayout.Rendering);
            play.Host.Renderer = renderer;
            // Declared after the renderer, and so disposed before it.
            using var drawer = new UiDrawer(FontChain.Create());
            renderer.OverlayPasses.Add(drawer.Draw);
            play.LoadGame();
            var board = play.Board;
            var notices = play.Notices;
            var hint = play.Ui.NoticeDetailHint!;

            // The welcome notice, opened, with its small picture.
            play.RunUntil(() => notices.Content!.SceneObject.ActiveSelf && notices.Icon!.Sprite != null && notices.Content.LocalScale.Y >= 1f);
            var banner = Shot(play, renderer, "online-notice-banner.png");
            // Checks the pixel at the middle of the icon: a sprite may be set and yet not be
            // drawn.
            Assert.True(Distance(banner.At(Centre(notices.Icon!)), Sand) > 60f, "no picture in the banner");

            Click(play, platform, notices.Button!);
            play.RunUntil(() => hint.IsOpen && hint.Image!.Sprite != null);
            // Lets the popup settle before its picture is taken.
            play.Seconds(0.5f);
            var detail = Shot(play, renderer, "online-notice-detail.png");
            Assert.True(Distance(detail.At(Centre(hint.Image!)), Sand) > 60f, "no picture in the popup");
            Assert.Equal(Seed.Welcome.Title, hint.TittleText!.Text);
            Click(play, platform, hint.CloseBtn!);
            Assert.False(hint.IsOpen);

            // The board on: the seeded comments come in from the right, one row after the other.
            Click(play, platform, board.OffButton!);
            play.RunUntil(() => play.Drifting().Count >= 5);
            play.Seconds(2.5f);
            var drifting = Shot(play, renderer, "online-comments-drifting.png");
            // Looks only at comments that have come in far enough from the right. Sorted and
            // without duplicates, their base heights must be exactly the three rows.
            var rows = play.Drifting().Where(t => t.RectTransform!.AnchoredPosition.X < 400f).Select(t => t.basePos.Y).Distinct().Order();
            Assert.Equal(new[] { -100f, 0f, 100f }, rows);
            // Where each comment is on screen, its dark backing and its letters cover the sand.
            foreach (var text in play.Drifting())
            {
                var (min, max) = Bounds(text.Text!);
                // Cuts the box to the screen, since a drifting comment may hang over an edge and
                // Picture.At would read outside the row or the data.
                min = Vector2.Max(min, Vector2.Zero);
                max = Vector2.Min(max, new Vector2(Width - 1, Height - 1));
                // Skips slivers and comments wholly outside. One from x = 600 to 800 is cut to 600
                // and 539, a width of -61.
                if (max.X - min.X < 40f) continue;
                Assert.True(drifting.ShareUnlike((min, max), Sand) > 0.8f, $"{text.curText} is not drawn where it is");
            }

            // Chinese typed into the field, its length against the server's bound beside it.
            Click(play, platform, board.InputField!);
            platform.Type("蚂蚁们加油！今天也要搬运很多好吃的");
            play.RunUntil(() => platform.Pending == 0);
            play.Seconds(0.3f);
            Shot(play, renderer, "online-comment-input.png");
            // The seventeen characters typed above, with the full-width exclamation mark counted
            // as one.
            Assert.Equal("17/60", board.LengthText!.Text);

            Click(play, platform, board.SendButton!);
            play.RunUntil(() => board.BarrageList.Any(b => b.content.StartsWith("蚂蚁们加油", StringComparison.Ordinal)));

            // A click on a comment, a video (granted at once here), and the whole comment in its popup.
            var whole = play.Ui.BarrageHint!;
            // Takes a comment wholly between x = 60 and 420, so that it is still on screen after
            // drifting on during the pause in Click. The "is var" pattern always matches and only
            // names the two corners.
            var clicked = play.Drifting().First(t => Bounds(t.Text!) is var (min, max) && min.X > 60f && max.X < Width - 120f);
            Click(play, platform, clicked.Button!);
            play.RunUntil(() => whole.SceneObject.ActiveSelf);
            play.Seconds(0.5f);
            Shot(play, renderer, "online-comment-whole.png");
            Assert.Equal(clicked.curText, whole.Content!.Text);
            Assert.Equal(clicked.curText, clicked.Text!.Text);
        }
        finally
        {
            // The renderer is already disposed here, as its using ends with the try block, while
            // play is disposed later and must not hold on to it.
            play.Host.Renderer = null;
        }
    }

    static (Vector2 Min, Vector2 Max) Bounds(Component widget)
    {
        var rect = widget.SceneObject.RectTransform!;
        return UiTree.ScreenBounds(Canvas.RootOf(rect)!, rect);
    }

    static Vector2 Centre(Component widget)
    {
        var (min, max) = Bounds(widget);
        return (min + max) / 2f;
    }

    /// <summary>
    /// The centre is read after the pause, so a moving comment is aimed at where it is now. Pending
    /// falls to zero in the frame that takes the release; one more frame lets its effects show.
    /// </summary>
    static void Click(OnlinePlay play, ScriptedWindow platform, Component widget)
    {
        play.Seconds(0.3f);
        platform.Click(Centre(widget));
        play.RunUntil(() => platform.Pending == 0);
        play.Host.RunFrame();
    }

    Picture Shot(OnlinePlay play, RaylibRenderer renderer, string file)
    {
        var path = Path.Combine(AppContext.BaseDirectory, file);
        // Removes the picture of an earlier run. Should no new one be written, the read below
        // throws instead of judging an old image.
        File.Delete(path);
        renderer.RequestScreenshot(path);
        // The request is only noted; the picture is taken while this frame is rendered.
        play.Host.RunFrame();
        Assert.Null(renderer.ScreenshotError);
        output.WriteLine("screenshot: " + path);
        return new Picture(StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlueAlpha));
    }
}

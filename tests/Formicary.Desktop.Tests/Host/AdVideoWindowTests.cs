/*
 * Plays one rewarded video in a real window and judges it by the pixels of three screenshots:
 * while it counts down, when it has ended and after it is closed. The test sets up window, game,
 * renderer, UI drawer and host in that order, and the using declarations release the last four in
 * reverse. Frames have a fixed length of 0.25 s, and Shot runs one itself, so taking a picture
 * also moves the video on.
 */
using System.Numerics;
using Formicary.Desktop;
using Formicary.Desktop.Host;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Hosting.Bridge;
using Formicary.Engine.Raylib;
using Formicary.Engine.Raylib.Ui;
using Formicary.Engine.Services;
using Formicary.Engine.Text;
using Formicary.Engine.UI;
using Formicary.Game.Ads;
using Formicary.Game.Core;
using Formicary.Game.I18n;
using Formicary.Game.Scenes;

namespace Formicary.Desktop.Tests.Host;

[Trait("Category", "Window")]
[Collection(WindowCollection.Name)]
public class AdVideoWindowTests
{
    const int Width = 540;
    const int Height = 960;
    /// <summary>
    /// The colour that tells the game from the video: seen at the left edge it means that nothing
    /// covers the game.
    /// </summary>
    static readonly Color GameGreen = Color.FromBytes(60, 140, 70);

    [WindowFact]
    public void a_video_the_game_asks_for_covers_the_window_counts_down_and_its_close_grants_the_reward()
    {
        TestWindow.Open(Width, Height, "Formicary ad test");
        using var game = new GameFixture(new RaylibPlatform { FixedFrameTime = 0.25f });
        // The video speaks the game's language: its texts are there, as in the game.
        game.InstallShippedContent();
        // Read for its effect, the creation of the instance, once the content it draws on is
        // installed.
        _ = LanguageUtil.Instance;
        var engine = game.Host;
        using var renderer = new RaylibRenderer();
        engine.Renderer = renderer;
        using var drawer = new UiDrawer(FontChain.Create());
        renderer.OverlayPasses.Add(drawer.Draw);
        using var host = new DesktopHost(new DesktopHostOptions { VideoSeconds = 5f });
        // Bridge calls go to the host set here, so this must precede showVideo.
        HostBridge.Host = host;

        // A stand-in for the game's screen: a green panel, the scheduler and the ad mask.
        var canvas = UiLook.AddCanvas(new SceneObject("GameCanvas", ui: true));
        var panel = new SceneObject("Panel", ui: true).AddComponent<Image>();
        panel.Rect.SetParent(canvas.Transform, false);
        panel.Rect.Stretch();
        panel.Color = GameGreen;
        new SceneObject("Timer").AddComponent<SimpleTimer>().Init();
        new SceneObject("AdMaskGO").SetActive(false);
        var granted = 0;
        engine.RunFrame();

        SDKInsert.GetInstance().showVideo(VIDEOTYPE.Mechanicsant, () => granted++);
        var video = host.Video!;
        var overlay = Canvas.RootOf(video.Transform)!;
        var bar = Find<Image>(video, "ProgressBar");
        var name = Find<Label>(video, "Placement");
        var close = video.CloseButton.GetComponent<Image>()!;

        // 8 frames and the one inside Shot play 2.25 seconds; the 2.75 left are shown as 3.
        engine.RunFrames(8);
        var mid = Shot(engine, renderer, "ad-video-counting.png");
        Assert.Equal("3 秒后可领取奖励", video.CountdownText);
        Assert.StartsWith("特种蚂蚁：", name.Text);
        // The game is covered, the name is written in white, the bar is filled to 40 %.
        Assert.True(WindowPicture.Distance(mid.At(new Vector2(20, Height / 2f)), GameGreen) > 100f, "the game shows through the video");
        Assert.True(mid.Count(UiTree.ScreenBounds(overlay, name.Rect), Color.White) > 100, "no placement name");
        var (bmin, bmax) = UiTree.ScreenBounds(overlay, bar.Rect);
        var barY = (bmin.Y + bmax.Y) / 2;
        var fill = Color.FromBytes(255, 196, 40);
        // The samples at 30 % and 60 % of the bar's width lie clear of the edge of the fill on
        // either side.
        Assert.True(WindowPicture.Distance(mid.At(new Vector2(bmin.X + (bmax.X - bmin.X) * 0.3f, barY)), fill) < 20f, "the played part is not filled");
        Assert.True(WindowPicture.Distance(mid.At(new Vector2(bmin.X + (bmax.X - bmin.X) * 0.6f, barY)), fill) > 60f, "the rest is filled too");
        // Measured while the button is still hidden and used again for the second picture, so both
        // counts look at the same pixels: none now, over 1000 at the end.
        var closeBox = UiTree.ScreenBounds(overlay, close.Rect);
        Assert.Equal(0, mid.Count(closeBox, close.Color));

        // With the 9 frames before, these make 21, or 5.25 seconds, just past the video's end.
        engine.RunFrames(12);
        var end = Shot(engine, renderer, "ad-video-done.png");
        Assert.True(end.Count(closeBox, close.Color) > 1000, "no close button at the end");
        Assert.Equal(0, granted);

        // Raises the click event directly, without a pointer; the two frames after it let the
        // reward arrive and the overlay go.
        video.CloseButton.OnClick.Invoke();
        engine.RunFrames(2);
        var after = Shot(engine, renderer, "ad-video-closed.png");
        Assert.Equal(1, granted);
        Assert.True(WindowPicture.Distance(after.At(new Vector2(20, Height / 2f)), GameGreen) < 10f, "the video is still on screen");
    }

    /// <summary>
    /// Single throws when no component of that type and name is found, or more than one.
    /// </summary>
    static T Find<T>(AdVideoOverlay video, string name) where T : Component =>
        video.SceneObject.GetComponentsInChildren<T>().Single(c => c.Name == name);

    static WindowPicture Shot(EngineHost engine, RaylibRenderer renderer, string file)
    {
        var path = Path.Combine(AppContext.BaseDirectory, file);
        // Removes the picture of an earlier run, which could otherwise pass for the new one.
        File.Delete(path);
        renderer.RequestScreenshot(path);
        engine.RunFrame();
        Assert.Null(renderer.ScreenshotError);
        var pic = new WindowPicture(path);
        // The checks read pixels at window positions, so the picture must have exactly the
        // window's size.
        Assert.Equal((Width, Height), (pic.W, pic.H));
        return pic;
    }
}

using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Hosting.Bridge;
using Formicary.Engine.Raylib;
using Formicary.Engine.Raylib.Ui;
using Formicary.Engine.Text;
using Formicary.Engine.UI;
using Formicary.Game.Ads;
using Formicary.Game.Core;
using Formicary.Game.Scenes;
using Formicary.Game.UI;
using Formicary.Testing;

namespace Formicary.Desktop.Tests;

/// <summary>
/// The game scene on the shipped content drawn in a real window of 540 x 960, on a fixed clock with a
/// scripted pointer, videos going to a recording host. It opens the window and closes it at the end; a
/// restart keeps the window and the save.
/// </summary>
public sealed class WindowGame : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    readonly int seed;
    GameFixture game;
    RaylibRenderer renderer = null!;
    UiDrawer drawer = null!;

    public WindowGame(string title, float frameTime, int seed = 1)
    {
        TestWindow.Open(Width, Height, title);
        this.seed = seed;
        game = new GameFixture(frameTime, Width, Height);
        try
        {
            game.InstallShippedContent();
            Start();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public GameFixture Game => game;

    public EngineHost Host => game.Host;

    public UIManager Ui => UIManager.Instance;

    public MainUI Hud => Ui.MainUi!;

    HeadlessPlatform Pointer => game.Platform;

    void Start()
    {
        Host.InputHandler = new EventSystem();
        renderer = new RaylibRenderer(WorldLayout.Rendering);
        Host.Renderer = renderer;
        drawer = new UiDrawer(FontChain.Create());
        renderer.OverlayPasses.Add(drawer.Draw);
        HostBridge.Host = new RecordingHost();
        GameRandom.Seed(seed);
        game.LoadGameScene();
        Host.RunFrames(2);
    }

    /// <summary>The player closes the game and starts it again, in the same window, on the same save.</summary>
    public void Restart()
    {
        StopDrawing();
        game = game.Restart();
        Start();
    }

    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>A button's own click, once its popup has opened, for a button that may be on the move.</summary>
    public void Click(Button button)
    {
        Seconds(0.5f);
        Assert.True(button.IsActiveAndEnabled && button.Interactable, $"{button.Name} cannot be clicked");
        button.OnClick.Invoke();
        Host.RunFrame();
    }

    /// <summary>Waits as a player does until what just opened has settled, then clicks the widget's middle with the pointer.</summary>
    public void PointerClick(Component widget)
    {
        Seconds(0.5f);
        Pointer.Click(Centre(widget));
        while (Pointer.PendingInput > 0) Host.RunFrame();
        Seconds(0.5f);
    }

    public void Press(Component widget) => Pointer.PointerDown(Centre(widget));

    public void Release(Component widget) => Pointer.PointerUp(Centre(widget));

    public void WatchVideo()
    {
        HostBridge.Send(SDKInsert.ObjectName, "OnVideoClose", "");
        Host.RunFrame();
    }

    /// <summary>The next frame, saved beside the tests and read back.</summary>
    public WindowPicture Shot(string file)
    {
        var path = Path.Combine(AppContext.BaseDirectory, file);
        File.Delete(path);
        renderer.RequestScreenshot(path);
        Host.RunFrame();
        Assert.Null(renderer.ScreenshotError);
        return new WindowPicture(path);
    }

    /// <summary>A widget's rectangle on the screen, in pixels, grown by <paramref name="margin"/> on every side.</summary>
    public (Vector2 Min, Vector2 Max) Box(Component c, float margin = 0f)
    {
        var (a, b) = UiTree.ScreenBounds(Canvas.RootOf(c.Transform)!, c.SceneObject.RectTransform!);
        return (Vector2.Min(a, b) - new Vector2(margin), Vector2.Max(a, b) + new Vector2(margin));
    }

    public Vector2 Centre(Component widget)
    {
        var (min, max) = Box(widget);
        return (min + max) / 2f;
    }

    void StopDrawing()
    {
        Host.Renderer = null;
        drawer?.Dispose();
        renderer?.Dispose();
    }

    public void Dispose()
    {
        try { StopDrawing(); }
        finally { game.Dispose(); }
    }
}

using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Hosting.Bridge;
using Formicary.Engine.Raylib;
using Formicary.Engine.Raylib.Ui;
using Formicary.Engine.Text;
using Formicary.Engine.UI;
using Formicary.Game.Save;
using Formicary.Game.Scenes;
using Formicary.Game.UI;

namespace Formicary.Desktop.Tests.Screens;

/// <summary>
/// The game scene drawn in a real window, with scripted pointer input: the bounce of a pressed HUD
/// button and the map button's badge as a player sees them.
/// </summary>
[Trait("Category", "Window")]
[Collection(WindowCollection.Name)]
public class HudMotionWindowTests
{
    const int Width = 540;
    const int Height = 960;
    const float FrameTime = 1f / 60f;

    /// <summary>One run of the game drawn in the open window, on a fixed clock with scripted pointer input.</summary>
    sealed class WindowGame : IDisposable
    {
        GameFixture game;
        RaylibRenderer renderer = null!;
        UiDrawer drawer = null!;

        public WindowGame()
        {
            game = new GameFixture(FrameTime, Width, Height);
            game.InstallShippedContent();
            Start();
        }

        public GameFixture Game => game;

        public EngineHost Engine => game.Host;

        HeadlessPlatform Input => game.Platform;

        void Start()
        {
            Engine.InputHandler = new EventSystem();
            renderer = new RaylibRenderer(WorldLayout.Rendering);
            Engine.Renderer = renderer;
            drawer = new UiDrawer(FontChain.Create());
            renderer.OverlayPasses.Add(drawer.Draw);
            HostBridge.Host = new RecordingHost();
            game.LoadGameScene();
            Engine.RunFrames(3);
        }

        /// <summary>The player closes the game and starts it again, in the same window, on the same save.</summary>
        public void Restart()
        {
            StopDrawing();
            game = game.Restart();
            Start();
        }

        public MainUI Hud => UIManager.Instance.MainUi!;

        public (Vector2 Min, Vector2 Max) Box(Component widget, float margin = 0f)
        {
            var (min, max) = UiTree.ScreenBounds(Canvas.RootOf(widget.Transform)!, widget.SceneObject.RectTransform!);
            return (Vector2.Min(min, max) - new Vector2(margin), Vector2.Max(min, max) + new Vector2(margin));
        }

        public Vector2 Centre(Component widget)
        {
            var (min, max) = Box(widget);
            return (min + max) / 2f;
        }

        public void Press(Component widget) => Input.PointerDown(Centre(widget));

        public void Release(Component widget) => Input.PointerUp(Centre(widget));

        /// <summary>Waits as a player does until what just opened has settled, then clicks the widget's middle.</summary>
        public void Click(Component widget)
        {
            Engine.RunFrames(30);
            Input.Click(Centre(widget));
            while (Input.PendingInput > 0) Engine.RunFrame();
            Engine.RunFrames(30);
        }

        public WindowPicture Shot(string file)
        {
            var path = Path.Combine(AppContext.BaseDirectory, file);
            File.Delete(path);
            renderer.RequestScreenshot(path);
            Engine.RunFrame();
            Assert.Null(renderer.ScreenshotError);
            return new WindowPicture(path);
        }

        void StopDrawing()
        {
            Engine.Renderer = null;
            drawer.Dispose();
            renderer.Dispose();
        }

        public void Dispose()
        {
            StopDrawing();
            game.Dispose();
        }
    }

    static void InWindow(Action test)
    {
        TestWindow.Open(Width, Height, "Formicary HUD test");
        test();
    }

    [WindowFact]
    public void a_pressed_upgrade_button_shrinks_while_held_and_grows_past_its_size_when_let_go() => InWindow(() =>
    {
        using var game = new WindowGame();
        PlayerData.Instance.AddMoney(1_000_000UL);
        game.Engine.RunFrames(2);
        var buy = game.Hud.SpeedButton!.UpgradeButton!;
        Assert.True(buy.SceneObject.ActiveInHierarchy);
        // The card with a little room beside it for the bounce; the button is the green on it, however its
        // press darkens it or the card's click flash lightens it.
        var card = game.Box(game.Hud.SpeedButton, margin: 10f);
        static bool Green(Color c) => c.G - c.R > 0.15f && c.G - c.B > 0.15f;
        var rest = game.Shot("hud-bounce-rest.png").Count(card, Green);

        game.Press(buy);
        game.Engine.RunFrames(2);
        var pressedEarly = game.Shot("hud-bounce-pressed-early.png").Count(card, Green);
        game.Engine.RunFrames(4);
        var pressedLate = game.Shot("hud-bounce-pressed-late.png").Count(card, Green);
        game.Release(buy);
        game.Engine.RunFrames(10);
        var released = game.Shot("hud-bounce-released.png").Count(card, Green);
        game.Engine.RunFrames(30);
        var settled = game.Shot("hud-bounce-settled.png").Count(card, Green);

        Assert.True(rest > 1000, $"no buy button on the card ({rest} green pixels)");
        Assert.True(pressedEarly < rest && pressedLate < pressedEarly, $"not shrinking while held: {rest}, {pressedEarly}, {pressedLate}");
        Assert.True(released > rest * 1.2f, $"no bounce past its size: {rest}, {released}");
        Assert.InRange(settled, rest * 0.97f, rest * 1.03f);
    });

    [WindowFact]
    public void a_chapter_that_opened_while_the_game_ended_is_badged_on_the_map_button_until_the_map_was_opened() => InWindow(() =>
    {
        using var game = new WindowGame();
        // The world clears every level of chapter 1, and the game ends on the reward and the map that open.
        var map = PlayerData.Instance.MapDataCtrl;
        var levels = map.GetChapterLevels(1)!.Count;
        game.Game.ExpectError("没有这个key：1-" + (levels + 1));
        for (var i = 0; i < levels; i++)
        {
            map.OnPassLevel();
            game.Engine.RunFrames(2);
        }
        game.Engine.RunFrames(60);
        Assert.True(UIManager.Instance.WorldMapPanel!.SceneObject.ActiveSelf);
        game.Shot("map-badge-chapter-done.png");
        game.Restart();

        var hud = game.Hud;
        var badge = game.Box(hud.MapBtn!, margin: 24f);
        game.Click(UIManager.Instance.PassLevelHint!.CloseButton!);
        var marked = game.Shot("map-badge-shown.png").Count(badge, UiLook.BadgeRed);

        game.Click(hud.MapBtn!);
        Assert.True(UIManager.Instance.WorldMapPanel!.SceneObject.ActiveSelf);
        game.Shot("map-badge-map-open.png");
        game.Click(UIManager.Instance.WorldMapPanel.CloseButton!);
        var looked = game.Shot("map-badge-gone.png").Count(badge, UiLook.BadgeRed);

        Assert.True(marked > 150, $"no badge on the map button ({marked} red pixels)");
        Assert.Equal(0, looked);
    });
}

using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Raylib;
using Formicary.Engine.Timing;
using Formicary.Game.Save;
using Formicary.Game.Scenes;
using Formicary.Game.UI;
using RL = Raylib_cs.Raylib;

namespace Formicary.Desktop.Tests.Screens;

/// <summary>
/// The settings, the pause and the window's shapes as a player sees them in a real window: the panel,
/// the paused veil, a 1280 x 720 window in the wide layout, the full screen, and a window resized from
/// portrait to landscape and back while the game plays on. Each picture is saved beside the tests.
/// </summary>
[Trait("Category", "Window")]
[Collection(WindowCollection.Name)]
public class SettingsWindowTests
{
    const float FrameTime = 1f / 30f;

    static readonly Color Cream = UiLook.Cream;

    /// <summary>Gives the window and the game's screen a new size, as a player dragging its edge does.</summary>
    static void Resize(WindowGame game, int w, int h)
    {
        TestWindow.Open(w, h, "Formicary settings test");
        game.Game.Platform.ScreenSize = new Vector2(w, h);
        game.Host.RunFrames(3);
    }

    static float Brightness(WindowPicture p)
    {
        var sum = 0f;
        var n = 0;
        for (var y = 5; y < p.H; y += 23)
            for (var x = 5; x < p.W; x += 23)
            {
                var c = p.At(new Vector2(x, y));
                sum += (c.R + c.G + c.B) / 3f;
                n++;
            }
        return sum / n;
    }

    [WindowFact]
    public void the_settings_panel_and_the_paused_veil_read_over_the_game()
    {
        using var game = new WindowGame("Formicary settings test", FrameTime);
        var playing = Brightness(game.Shot("settings-before.png"));

        game.PointerClick(game.Hud.SettingsBtn!);
        var panel = game.Ui.SettingsPanel!;
        Assert.True(panel.SceneObject.ActiveSelf);
        var shot = game.Shot("settings-panel.png");
        var body = game.Box(panel.Transform.Find("Fit/Panel/Body")!.SceneObject.GetComponent<Formicary.Engine.UI.Image>()!);
        Assert.True(shot.Count(body, Cream) > 20000, "the panel's body does not show");
        // The chosen language is green, the music switch on (green too).
        Assert.True(shot.Count(game.Box(panel.LanguageButtons[0]), UiLook.Green) > 500, "the chosen language is not marked");
        Assert.True(shot.Count(game.Box(panel.MusicToggle!), UiLook.Green) > 300, "the music switch does not show on");

        game.PointerClick(panel.CloseButton!);
        game.Game.Platform.Press(Key.Space);
        game.Host.RunFrames(3);
        Assert.True(game.Ui.PauseVeil!.IsPaused);
        var veiled = game.Shot("paused.png");
        var title = game.Box(game.Ui.PauseVeil.Transform.Find("Title")!.SceneObject.GetComponent<Formicary.Engine.UI.Label>()!);
        Assert.True(Brightness(veiled) < playing * 0.7f, $"the veil does not darken the game ({Brightness(veiled)} against {playing})");
        Assert.True(veiled.Count(title, Color.White) > 300, "no word that the game is paused");
        game.Game.Platform.Press(Key.P);
        game.Host.RunFrames(2);
        Assert.False(game.Ui.PauseVeil.IsPaused);
    }

    [WindowFact]
    public void a_window_resized_to_landscape_and_full_screen_and_back_keeps_the_game_playing()
    {
        using var game = new WindowGame("Formicary settings test", FrameTime);
        var layout = game.Ui.SceneObject.GetComponent<ScreenLayout>()!;
        try
        {
            game.Seconds(5f);
            Resize(game, 1280, 720);
            Assert.True(layout.Landscape);
            var coins = PlayerData.Instance.playerBaseData.CoinCount;
            var clock = Time.ScaledTimeAsDouble;
            game.Seconds(6f);
            var wide = game.Shot("landscape-1280x720.png");
            Assert.Equal((1280, 720), (wide.W, wide.H));
            Assert.True(PlayerData.Instance.playerBaseData.CoinCount > coins, "the ants stopped bringing coins in the wide window");
            Assert.True(Time.ScaledTimeAsDouble > clock);
            // The cards stand down the right side, the map on the left.
            var card = game.Box(game.Hud.SpeedButton!);
            Assert.True(card.Min.X > 1280 * 0.75f, $"the speed card is at {card.Min}");
            Assert.True(wide.Count(card, UiLook.SpeedCard) > 3000, "the speed card does not show");
            Assert.True(game.Box(game.Hud.MapBtn!).Max.X < 1280 * 0.2f);

            // Full screen on the display there is: the layout of that screen's shape.
            new RaylibPlatform().FullScreen = true;
            var monitor = RaylibWindow.Monitors()[0];
            RL.BeginDrawing();
            RL.EndDrawing();
            game.Game.Platform.ScreenSize = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
            game.Host.RunFrames(3);
            var full = game.Shot("full-screen.png");
            Assert.Equal((monitor.Width, monitor.Height), (full.W, full.H));
            Assert.Equal(ScreenShape.IsLandscape(new Vector2(full.W, full.H)), layout.Landscape);
            new RaylibPlatform().FullScreen = false;

            Resize(game, 540, 960);
            Assert.False(layout.Landscape);
            coins = PlayerData.Instance.playerBaseData.CoinCount;
            game.Seconds(6f);
            var tall = game.Shot("portrait-again.png");
            Assert.Equal((540, 960), (tall.W, tall.H));
            Assert.True(PlayerData.Instance.playerBaseData.CoinCount > coins, "the ants stopped bringing coins after the resize back");
            Assert.True(game.Box(game.Hud.CountButton!).Max.Y > 960 * 0.8f, "the cards are not back along the bottom");
        }
        finally
        {
            if (RL.IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode)) RL.ToggleBorderlessWindowed();
            TestWindow.Open(WindowGame.Width, WindowGame.Height, "Formicary settings test");
        }
    }
}

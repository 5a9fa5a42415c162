using Formicary.Engine.Core;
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
    const float FrameTime = 1f / 60f;

    [WindowFact]
    public void a_pressed_upgrade_button_shrinks_while_held_and_grows_past_its_size_when_let_go()
    {
        using var game = new WindowGame("Formicary HUD test", FrameTime);
        PlayerData.Instance.AddMoney(1_000_000UL);
        game.Host.RunFrames(2);
        var buy = game.Hud.SpeedButton!.UpgradeButton!;
        Assert.True(buy.SceneObject.ActiveInHierarchy);
        // The card with a little room beside it for the bounce; the button is the green on it, however its
        // press darkens it or the card's click flash lightens it.
        var card = game.Box(game.Hud.SpeedButton, margin: 10f);
        static bool Green(Color c) => c.G - c.R > 0.15f && c.G - c.B > 0.15f;
        var rest = game.Shot("hud-bounce-rest.png").Count(card, Green);

        game.Press(buy);
        game.Host.RunFrames(2);
        var pressedEarly = game.Shot("hud-bounce-pressed-early.png").Count(card, Green);
        game.Host.RunFrames(4);
        var pressedLate = game.Shot("hud-bounce-pressed-late.png").Count(card, Green);
        game.Release(buy);
        game.Host.RunFrames(10);
        var released = game.Shot("hud-bounce-released.png").Count(card, Green);
        game.Host.RunFrames(30);
        var settled = game.Shot("hud-bounce-settled.png").Count(card, Green);

        Assert.True(rest > 1000, $"no buy button on the card ({rest} green pixels)");
        Assert.True(pressedEarly < rest && pressedLate < pressedEarly, $"not shrinking while held: {rest}, {pressedEarly}, {pressedLate}");
        Assert.True(released > rest * 1.2f, $"no bounce past its size: {rest}, {released}");
        Assert.InRange(settled, rest * 0.97f, rest * 1.03f);
    }

    [WindowFact]
    public void a_chapter_that_opened_while_the_game_ended_is_badged_on_the_map_button_until_the_map_was_opened()
    {
        using var game = new WindowGame("Formicary HUD test", FrameTime);
        // The world clears every level of chapter 1, and the game ends on the reward and the map that open.
        var map = PlayerData.Instance.MapDataCtrl;
        var levels = map.GetChapterLevels(1)!.Count;
        game.Game.ExpectError("没有这个key：1-" + (levels + 1));
        for (var i = 0; i < levels; i++)
        {
            map.OnPassLevel();
            game.Host.RunFrames(2);
        }
        game.Host.RunFrames(60);
        Assert.True(UIManager.Instance.WorldMapPanel!.SceneObject.ActiveSelf);
        game.Shot("map-badge-chapter-done.png");
        game.Restart();

        var hud = game.Hud;
        var badge = game.Box(hud.MapBtn!, margin: 24f);
        game.PointerClick(UIManager.Instance.PassLevelHint!.CloseButton!);
        var marked = game.Shot("map-badge-shown.png").Count(badge, UiLook.BadgeRed);

        game.PointerClick(hud.MapBtn!);
        Assert.True(UIManager.Instance.WorldMapPanel!.SceneObject.ActiveSelf);
        game.Shot("map-badge-map-open.png");
        game.PointerClick(UIManager.Instance.WorldMapPanel.CloseButton!);
        var looked = game.Shot("map-badge-gone.png").Count(badge, UiLook.BadgeRed);

        Assert.True(marked > 150, $"no badge on the map button ({marked} red pixels)");
        Assert.Equal(0, looked);
    }
}

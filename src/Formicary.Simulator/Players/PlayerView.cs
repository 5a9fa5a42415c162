using Formicary.Game.UI;

namespace Formicary.Simulator.Players;

/// <summary>What a policy looks at: the upgrade buttons as the HUD shows them, and its estimate of their worth.</summary>
public sealed class PlayerView
{
    readonly GameSession session;
    readonly PropertyButton[] buttons = new PropertyButton[3];

    public PlayerView(GameSession session)
    {
        this.session = session;
        Refresh();
    }

    public IReadOnlyList<PropertyButton> Buttons => buttons;

    public TripEstimate Estimate { get; private set; } = null!;

    /// <summary>Takes the HUD again (a new start of the game builds a new one).</summary>
    public void Refresh()
    {
        var hud = session.Hud;
        buttons[0] = hud.SpeedButton!;
        buttons[1] = hud.CountButton!;
        buttons[2] = hud.PowerButton!;
        Estimate = new TripEstimate(session.Map);
    }

    /// <summary>The button's buy button is on screen (so the level is affordable) and can be pressed.</summary>
    public bool CanBuy(PropertyButton button) => session.CanPress(button.UpgradeButton);
}

using Formicary.Game.UI;

namespace Formicary.Simulator.Players;

/// <summary>
/// Buys the upgrade with the best gain per coin and saves for it when it cannot pay yet. The gain is
/// the player's own estimate of the colony's delivery rate (<see cref="TripEstimate"/>) with the next
/// level against the current one.
/// </summary>
public sealed class PlannerPolicy : IPurchasePolicy
{
    public string Name => "planner";

    public PropertyButton? Choose(PlayerView view)
    {
        var best = Best(view, view.Buttons);
        return best != null && view.CanBuy(best) ? best : null;
    }

    public PropertyButton? ChooseFree(PlayerView view, IReadOnlyList<PropertyButton> offered)
    {
        // Free, so the price does not matter: the largest gain.
        PropertyButton? best = null;
        var bestGain = double.MinValue;
        foreach (var button in offered)
        {
            var gain = view.Estimate.Gain(button.PropertyType);
            if (gain > bestGain)
            {
                bestGain = gain;
                best = button;
            }
        }
        return best;
    }

    static PropertyButton? Best(PlayerView view, IReadOnlyList<PropertyButton> buttons)
    {
        PropertyButton? best = null;
        var bestScore = 0.0;
        foreach (var button in buttons)
        {
            var price = button.curLevelUpgradeCost;
            if (price == 0UL) continue;
            var score = view.Estimate.Gain(button.PropertyType) / price;
            if (score > bestScore)
            {
                bestScore = score;
                best = button;
            }
        }
        return best;
    }
}

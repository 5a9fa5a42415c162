/*
 * Scans the upgrade buttons in one pass, keeping the best so far, and gives null when none
 * qualifies, which the player takes as nothing to press.
 */
using Formicary.Game.UI;

namespace Formicary.Simulator.Players;

/// <summary>Buys the cheapest upgrade it can afford, as soon as it can; takes the dearest free level.</summary>
public sealed class GreedyPolicy : IPurchasePolicy
{
    public string Name => "greedy";

    public PropertyButton? Choose(PlayerView view)
    {
        PropertyButton? best = null;
        foreach (var button in view.Buttons)
        {
            if (!view.CanBuy(button)) continue;
            // The comparison is strict, so of equal prices the first in the view's order wins:
            // costs 30, 20, 20 give the second button.
            if (best == null || button.curLevelUpgradeCost < best.curLevelUpgradeCost) best = button;
        }
        return best;
    }

    public PropertyButton? ChooseFree(PlayerView view, IReadOnlyList<PropertyButton> offered) => Dearest(offered);

    internal static PropertyButton? Dearest(IReadOnlyList<PropertyButton> offered)
    {
        PropertyButton? best = null;
        foreach (var button in offered)
            if (best == null || button.curLevelUpgradeCost > best.curLevelUpgradeCost) best = button;
        return best;
    }
}

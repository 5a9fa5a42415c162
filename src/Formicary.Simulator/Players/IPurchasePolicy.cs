using Formicary.Game.UI;

namespace Formicary.Simulator.Players;

/// <summary>How a player spends coins on the three upgrade buttons.</summary>
public interface IPurchasePolicy
{
    string Name { get; }

    /// <summary>The button to buy from now, or none to wait; called again after each purchase.</summary>
    PropertyButton? Choose(PlayerView view);

    /// <summary>Of the buttons offering a free level for a video, the one to take.</summary>
    PropertyButton? ChooseFree(PlayerView view, IReadOnlyList<PropertyButton> offered);
}

using Formicary.Game.UI;

namespace Formicary.Simulator.Players;

/// <summary>Never buys; takes a free level for a video like anyone who watches them.</summary>
public sealed class IdlePolicy : IPurchasePolicy
{
    public string Name => "idle";

    public PropertyButton? Choose(PlayerView view) => null;

    public PropertyButton? ChooseFree(PlayerView view, IReadOnlyList<PropertyButton> offered) => GreedyPolicy.Dearest(offered);
}

namespace Formicary.Simulator.Players;

/// <summary>The rewarded videos a player may take.</summary>
public enum VideoOffer
{
    /// <summary>The HUD's double reward.</summary>
    Double,

    /// <summary>A free upgrade level on an upgrade button.</summary>
    Free,

    /// <summary>Three times the pass reward.</summary>
    Pass,

    /// <summary>Three times the offline earnings.</summary>
    Offline,
}

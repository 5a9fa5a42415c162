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

    /// <summary>Double speed for a while.</summary>
    Speed,

    /// <summary>The temporary reward crossing the scene.</summary>
    Temp,

    /// <summary>A special ant's try-out (and a step towards owning it).</summary>
    Tryout,
}

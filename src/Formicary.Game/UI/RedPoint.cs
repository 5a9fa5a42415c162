namespace Formicary.Game.UI;

/// <summary>
/// The badge ids. A special ant's badge has the ant's own id, so the shop finds it from the ant.
/// </summary>
public enum RedPoint
{
    None = 0,

    /// <summary>The HUD's map button: chapters that opened and that the player has not looked at on the map.</summary>
    WorldMap = 1,

    /// <summary>The HUD's shop button: the total of the ant badges below.</summary>
    Shop = 2,

    /// <summary>A shop entry whose ant is one video from being owned and that the player has not looked at.</summary>
    ShopAnt102 = 102,
    ShopAnt103 = 103,
    ShopAnt104 = 104,
    ShopAnt105 = 105,
    ShopAnt106 = 106,
    ShopAnt107 = 107,
}

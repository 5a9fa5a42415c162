namespace Formicary.Game.UI;

/// <summary>The places of the HUD a widget group keeps to; each screen shape puts them somewhere of its own.</summary>
public enum HudRegion
{
    /// <summary>The coin counter and what reads with it.</summary>
    Coins,

    /// <summary>The ant count and the settings.</summary>
    Colony,

    /// <summary>The chapter picture and its progress.</summary>
    Chapter,

    /// <summary>The map and the shop.</summary>
    Travel,

    /// <summary>The offers that a video pays for.</summary>
    Offers,

    /// <summary>The three upgrade cards.</summary>
    Cards,

    /// <summary>The reward that crosses in from the edge.</summary>
    Crossing,

    /// <summary>The running trials of special ants.</summary>
    Trials,

    /// <summary>The comment board's switch.</summary>
    Chat,

    /// <summary>The bar where a comment is typed, and the line over it that says how sending went.</summary>
    ChatInput,
    ChatState,

    /// <summary>The notice banner.</summary>
    Notice,
}

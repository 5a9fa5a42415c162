namespace Formicary.Game.UI;

/// <summary>How a HUD group lines up its widgets, in their order.</summary>
public enum HudStack
{
    /// <summary>Each widget keeps its own place in a group as large as the HUD.</summary>
    None,
    Down,
    Right,
    Left,

    /// <summary>The group is one widget, placed itself.</summary>
    Self,
}

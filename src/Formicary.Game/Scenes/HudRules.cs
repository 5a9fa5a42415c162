using Formicary.Game.UI;
using static Formicary.Game.Scenes.UiNode;

namespace Formicary.Game.Scenes;

/// <summary>
/// Where each HUD group goes. Portrait: coins and ants along the top with the chapter between, map and
/// shop down the left, the offers and the board's switch down the right and the cards along the bottom.
/// Landscape, where the world fills the middle from top to bottom: coins top-left with map and shop
/// under them and the offers and the board's switch beside those, ants and settings top-right with the
/// cards down the right, the chapter and the notices small at the top, the board's bar small at the bottom.
/// </summary>
public static class HudRules
{
    const float Edge = 24f;
    const float Top = 36f;
    const float SideButton = 160f;

    /// <summary>Landscape: where the left columns start, under the coin counter and its rate.</summary>
    const float ColumnsTop = 236f;

    /// <summary>Landscape: the offers' column, a little smaller, so the board's switch and the crossing reward fit under it.</summary>
    const float OffersScale = 0.85f;

    /// <summary>Landscape: the board's bar and line, small under the nest.</summary>
    const float ChatBarScale = 0.6f;
    const float ChatBarShift = 20f;

    public static HudPlacement For(HudRegion region, bool landscape) => landscape ? Landscape(region) : Portrait(region);

    static HudPlacement Portrait(HudRegion region) => region switch
    {
        HudRegion.Coins => new(TopLeft, new(30f, -Top), HudStack.Down, 12f),
        HudRegion.Colony => new(TopRight, new(-30f, -Top), HudStack.Down, 16f),
        HudRegion.Chapter => new(UiNode.Top, new(0f, -24f), HudStack.Down, 12f),
        HudRegion.Travel => new(Left, new(Edge, 235f), HudStack.Down, 30f),
        HudRegion.Offers => new(Right, new(-Edge, 217f), HudStack.Down, 30f),
        HudRegion.Cards => new(Bottom, new(0f, Top), HudStack.Right, 25f),
        HudRegion.Crossing => new(Centre, new(0f, -255f), HudStack.None),
        HudRegion.Chat => new(Right, new(-Edge, -110f), HudStack.Self),
        HudRegion.ChatInput => new(Bottom, new(0f, 440f), HudStack.Self),
        HudRegion.ChatState => new(Bottom, new(0f, 578f), HudStack.Self),
        HudRegion.Notice => new(UiNode.Top, new(0f, -300f), HudStack.Self),
        _ => new(Centre, new(0f, 0f), HudStack.None),
    };

    static HudPlacement Landscape(HudRegion region) => region switch
    {
        HudRegion.Coins => new(TopLeft, new(30f, -Top), HudStack.Down, 12f),
        HudRegion.Colony => new(TopRight, new(-30f, -Top), HudStack.Left, 20f),
        HudRegion.Chapter => new(UiNode.Top, new(0f, -20f), HudStack.Down, 12f, 0.7f),
        HudRegion.Travel => new(TopLeft, new(Edge, -ColumnsTop), HudStack.Down, 30f),
        HudRegion.Offers => new(TopLeft, new(2f * Edge + SideButton, -ColumnsTop), HudStack.Down, 30f, OffersScale),
        HudRegion.Cards => new(TopRight, new(-Edge, -160f), HudStack.Down, 16f, 0.75f),
        // The board's switch, the crossing reward under the offers, the trials under the shop.
        HudRegion.Chat => new(TopLeft, new(2f * Edge + SideButton + 7f, -621f), HudStack.Self, 0f, OffersScale),
        HudRegion.Crossing => new(Centre, new(0f, -925f), HudStack.None),
        HudRegion.Trials => new(Centre, new(0f, -50f), HudStack.None),
        // Small under the chapter at the top: the notices.
        HudRegion.Notice => new(UiNode.Top, new(0f, -222f), HudStack.Self, 0f, 0.6f),
        // The board's bar with its line, under the nest: at the top it hid the food. A little right of
        // the middle, so it clears the crossing reward in the narrowest landscape.
        HudRegion.ChatInput => new(Bottom, new(ChatBarShift, 6f), HudStack.Self, 0f, ChatBarScale),
        HudRegion.ChatState => new(Bottom, new(ChatBarShift, 88f), HudStack.Self, 0f, ChatBarScale),
        _ => new(Centre, new(0f, 0f), HudStack.None),
    };
}

namespace Formicary.Game.Core;

/// <summary>Who an ant belongs to; every ant the game makes is a player's.</summary>
public enum RoleType
{
    None = 0,
    Player = 1,
    System = 2,
}

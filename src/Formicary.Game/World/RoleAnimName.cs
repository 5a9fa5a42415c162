namespace Formicary.Game.World;

/// <summary>Names of the states of an ant's animator.</summary>
public static class RoleAnimName
{
    public const string Idle = "Idle";
    public const string Move = "Move";
    public const string Eat = "Eat";
    public const string EatDownPiece = "EatDownPiece";
    public const string HoldFood = "HoldFood";
}

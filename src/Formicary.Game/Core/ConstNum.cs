namespace Formicary.Game.Core;

/// <summary>Numbers more than one subsystem agrees on.</summary>
public static class ConstNum
{
    /// <summary>Role id of the ordinary ant.</summary>
    public const int BaseRoleId = 101;

    /// <summary>Number of the first chapter.</summary>
    public const int FirstMapId = 1;
}

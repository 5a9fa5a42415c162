namespace Formicary.Game.World;

/// <summary>Where an ant is in its trips.</summary>
public enum RoleState
{
    /// <summary>New or recycled, not yet given a target.</summary>
    None = 0,

    /// <summary>At home.</summary>
    Idle = 1,

    /// <summary>Out on a trip, from getting a target until back home.</summary>
    Working = 2,
}

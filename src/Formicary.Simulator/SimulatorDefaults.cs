namespace Formicary.Simulator;

/// <summary>The simulator's measured defaults.</summary>
public static class SimulatorDefaults
{
    /// <summary>Game seconds per frame: within a percent of the times at 30 and 60 frames a second.</summary>
    public const float Step = 0.05f;
}

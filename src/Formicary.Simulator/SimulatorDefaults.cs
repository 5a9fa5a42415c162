namespace Formicary.Simulator;

/// <summary>The simulator's measured defaults.</summary>
public static class SimulatorDefaults
{
    /// <summary>Game seconds per frame: the coarsest step that keeps a level's time close to that of 60 frames a second.</summary>
    public const float Step = 0.1f;
}

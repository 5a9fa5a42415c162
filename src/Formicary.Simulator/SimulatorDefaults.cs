namespace Formicary.Simulator;

/// <summary>The simulator's measured defaults.</summary>
public static class SimulatorDefaults
{
    /// <summary>Game seconds per frame: times about 4 % longer than at 60 frames a second (1/30 s: 2 %, 0.1 s: 9 %).</summary>
    public const float Step = 0.05f;
}

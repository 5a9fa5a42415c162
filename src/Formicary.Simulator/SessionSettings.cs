namespace Formicary.Simulator;

/// <summary>How a session runs the game: the frame step, how a press is made and how long a video plays.</summary>
public sealed record SessionSettings
{
    /// <summary>Game seconds per frame.</summary>
    public float Step { get; init; } = SimulatorDefaults.Step;

    /// <summary>Real pointer clicks at a button's centre instead of running its click handlers.</summary>
    public bool PointerClicks { get; init; }

    /// <summary>Game seconds a rewarded video plays before its reward is due.</summary>
    public float VideoSeconds { get; init; } = 30f;

    /// <summary>The seed of the game's random draws; each start of the game draws on from it.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>A save to start from instead of a first start (the speed bench's far level).</summary>
    public Proto.UserSaveData? StartSave { get; init; }
}

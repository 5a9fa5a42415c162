namespace Formicary.Game.Core;

/// <summary>Where a timer task stands.</summary>
public enum TaskState
{
    None = 0,
    Running = 1,
    Pause = 2,
    Stop = 3,
}

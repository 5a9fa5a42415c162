using Formicary.Engine.Core;

namespace Formicary.Game.Core;

/// <summary>
/// One delayed or repeating action of <see cref="SimpleTimer"/>. <see cref="loopTimes"/> counts the
/// runs still to come after the next one; -1 repeats without end.
/// </summary>
public sealed class TimerTask
{
    public TimerTask(Action? action, int loopTimes, float loopSpace, bool ignoreTimeScale)
    {
        this.action = action;
        this.loopTimes = loopTimes;
        this.loopSpace = loopSpace;
        this.ignoreTimeScale = ignoreTimeScale;
        state = TaskState.Running;
    }

    public Action? action { get; }

    public TaskState state { get; private set; }

    public bool ignoreTimeScale { get; }

    public int loopTimes { get; private set; }

    public float loopSpace { get; }

    /// <summary>The action is a method of a component that has been destroyed since.</summary>
    internal bool OwnerDestroyed => action?.Target is Component owner && !owner;

    /// <summary>
    /// The reading of its own clock at which the task is next due; double precision like the clocks, so
    /// that a short interval still moves it after weeks of play.
    /// </summary>
    public double nextTime { get; internal set; }

    /// <summary>Runs the action once, then counts the run (also when the action throws).</summary>
    public TaskState ExecuteNow()
    {
        try
        {
            action?.Invoke();
        }
        finally
        {
            CountRun();
        }
        return state;
    }

    void CountRun()
    {
        if (loopTimes == -1)
        {
            nextTime += loopSpace;
        }
        else if (loopTimes <= 0)
        {
            state = TaskState.Stop;
        }
        else
        {
            loopTimes--;
            nextTime += loopSpace;
        }
    }

    public void Stop() => state = TaskState.Stop;

    public void Pause()
    {
        if (state == TaskState.Running) state = TaskState.Pause;
    }

    public void Resume()
    {
        if (state == TaskState.Pause) state = TaskState.Running;
    }
}

using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Services;
using Formicary.Engine.Timing;
using Formicary.Game.Save;

namespace Formicary.Game.Core;

/// <summary>
/// The game's scheduler of delayed and repeating actions, on a scaled clock and a real-time clock;
/// real-time tasks run first each frame. It also owns the save triggers: every 300 seconds of real
/// time, and when the application is paused, loses focus or quits.
/// </summary>
public sealed class SimpleTimer : Behaviour
{
    const float SaveInterval = 300f;

    readonly List<TimerTask> runningTask = new();
    readonly List<TimerTask> runningTaskIgTs = new();
    float curTime;
    float deltaTime;
    float curTimeIgTs;
    float deltaTimeIgTs;

    public static SimpleTimer? Instance
    {
        get => ServiceRegistry.Current.Get<SimpleTimer>();
        private set => ServiceRegistry.Current.Set(value);
    }

    public void Init()
    {
        runningTask.Clear();
        runningTaskIgTs.Clear();
        curTime = Time.RealtimeSinceStartup;
        curTimeIgTs = Time.RealtimeSinceStartup;
        Instance = this;
        AddTask(PlayerData.Instance.SaveData, SaveInterval, -1, SaveInterval, true);
    }

    public TimerTask AddTask(Action? action, float delay, int loopTimes, float loopSpace, bool ignoreTimeScale)
    {
        var task = new TimerTask(action, loopTimes, loopSpace, ignoreTimeScale)
        {
            nextTime = (ignoreTimeScale ? curTimeIgTs : curTime) + delay,
        };
        (ignoreTimeScale ? runningTaskIgTs : runningTask).Add(task);
        return task;
    }

    /// <summary>Tasks still held on one clock, stopped ones included until the next pass.</summary>
    internal int TaskCount(bool ignoreTimeScale) => Tasks(ignoreTimeScale).Count;

    internal IReadOnlyList<TimerTask> Tasks(bool ignoreTimeScale) => ignoreTimeScale ? runningTaskIgTs : runningTask;

    protected override void Update()
    {
        deltaTimeIgTs = Time.UnscaledDeltaTime;
        curTimeIgTs += deltaTimeIgTs;
        deltaTime = Time.DeltaTime;
        curTime += deltaTime;
        RunList(runningTaskIgTs, curTimeIgTs, deltaTimeIgTs);
        RunList(runningTask, curTime, deltaTime);
    }

    // The length is read anew each step: a task added by an action is looked at in the same pass. A
    // task of a component destroyed since goes with it, as a stopped one does.
    static void RunList(List<TimerTask> list, float now, float delta)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var task = list[i];
            if (task.OwnerDestroyed) task.Stop();
            switch (task.state)
            {
                case TaskState.Stop:
                    list.RemoveAt(i);
                    i--;
                    break;
                case TaskState.Pause:
                    // Time spent paused does not count towards the task's delay.
                    task.nextTime += delta;
                    break;
                case TaskState.Running when task.nextTime <= now:
                    RunTask(task);
                    break;
            }
        }
    }

    // A failing action must not hold up the tasks behind it, the periodic save among them.
    static void RunTask(TimerTask task)
    {
        try
        {
            task.ExecuteNow();
        }
        catch (Exception e)
        {
            Log.Exception("SimpleTimer: task failed", e);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) PlayerData.Instance.SaveData();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) PlayerData.Instance.SaveData();
    }

    protected override void OnApplicationQuit() => PlayerData.Instance.SaveData();
}

using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Services;
using Formicary.Engine.Timing;
using Formicary.Game.Save;
using Proto;

namespace Formicary.Game.Core;

/// <summary>
/// The game's scheduler of delayed and repeating actions, on a scaled clock and a real-time clock;
/// real-time tasks run first each frame. It also owns the save triggers: every 300 seconds of real
/// time, and when the application is paused, loses focus or quits. The real-time clock moves by the
/// true real time of each frame: the engine's unscaled frame time is clamped for the simulation, and
/// with long frames a clamped clock would put the periodic save off by minutes. Both clocks add up in
/// double precision so that they still move after weeks of play.
/// </summary>
public sealed class SimpleTimer : Behaviour
{
    const float SaveInterval = 300f;

    /// <summary>Saves asked for by the game's moments (a pass, an upgrade, a reward) are at least this far apart.</summary>
    const float SaveSpacing = 1f;

    readonly List<TimerTask> runningTask = new();
    readonly List<TimerTask> runningTaskIgTs = new();
    double curTime;
    float deltaTime;
    double curTimeIgTs;
    float deltaTimeIgTs;
    bool saveWanted;
    double lastSaveIgTs = double.NegativeInfinity;

    public static SimpleTimer? Instance
    {
        get => ServiceRegistry.Current.Get<SimpleTimer>();
        private set => ServiceRegistry.Current.Set(value);
    }

    public void Init()
    {
        runningTask.Clear();
        runningTaskIgTs.Clear();
        curTime = Time.RealtimeSinceStartupAsDouble;
        curTimeIgTs = Time.RealtimeSinceStartupAsDouble;
        Instance = this;
        AddTask(Save, SaveInterval, -1, SaveInterval, true);
        // A crash must not take a passed level or a bought upgrade with it.
        MsgManager.Instance.RegisterMsg<LevelSaveData>(MsgType.ClearStage, _ => RequestSave());
        MsgManager.Instance.RegisterMsg<WorldProperty>(MsgType.OnWorldPropertyUpgrade, _ => RequestSave());
        // Nor a video watched towards a special ant, or the ant it earned.
        MsgManager.Instance.RegisterMsg<int>(MsgType.OnGetShopAnt, _ => RequestSave());
    }

    /// <summary>
    /// Asks for a save soon: at the next frame, or a second after the last save when that was closer.
    /// Called at the moments whose loss a player would notice: a pass, an upgrade, a reward paid.
    /// </summary>
    public void RequestSave() => saveWanted = true;

    void Save()
    {
        saveWanted = false;
        lastSaveIgTs = curTimeIgTs;
        PlayerData.Instance.SaveData();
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
        deltaTimeIgTs = Time.RealDeltaTime;
        curTimeIgTs += deltaTimeIgTs;
        deltaTime = Time.DeltaTime;
        curTime += deltaTime;
        RunList(runningTaskIgTs, curTimeIgTs, deltaTimeIgTs);
        RunList(runningTask, curTime, deltaTime);
        if (saveWanted && curTimeIgTs - lastSaveIgTs >= SaveSpacing) Save();
    }

    // The length is read anew each step: a task added by an action is looked at in the same pass. A
    // task of a component destroyed since goes with it, as a stopped one does. Tasks that stay are moved
    // down over the stopped ones as the pass goes, so many tasks ending at once cost one pass, not one
    // shift of the list each.
    static void RunList(List<TimerTask> list, double now, float delta)
    {
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var task = list[i];
            if (task.OwnerDestroyed) task.Stop();
            switch (task.state)
            {
                case TaskState.Stop:
                    continue;
                case TaskState.Pause:
                    // Time spent paused does not count towards the task's delay.
                    task.nextTime += delta;
                    break;
                case TaskState.Running when task.nextTime <= now:
                    RunTask(task);
                    break;
            }
            list[kept++] = task;
        }
        if (kept < list.Count) list.RemoveRange(kept, list.Count - kept);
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
        if (paused) Save();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) Save();
    }

    protected override void OnApplicationQuit() => Save();
}


/*
 * Drives the scheduler frame by frame on a headless host and compares the times, frames or order
 * in which tasks ran with worked-out values. A typical test makes a GameFixture, then a timer from
 * MakeTimer, adds tasks and runs a counted number of frames, 0.25 seconds each unless it sets
 * another length. The state and counting rules of a single TimerTask are checked directly, without
 * timer or engine. The periodic save is observed from outside, by whether the save file exists.
 */
using Formicary.Engine.Core;
using Formicary.Engine.Timing;
using Formicary.Game.Core;

namespace Formicary.Game.Tests.Core;

[Collection(AloneCollection.Name)]
public class SimpleTimerTests
{
    /// <summary>A bare scheduler on its own object, initialised at time 0.</summary>
    static SimpleTimer MakeTimer()
    {
        var timer = new SceneObject("Timer").AddComponent<SimpleTimer>();
        // The timer also carries the periodic save among its real-time tasks, so the task counts
        // in these tests are taken from the scaled list.
        timer.Init();
        return timer;
    }

    // Quarter-second frames; times are the unscaled engine time at which the action ran.
    [Theory]
    [InlineData(2f, 0, 0f, false, 1f, 12, new[] { 2f })]
    [InlineData(1f, 2, 0.5f, false, 1f, 12, new[] { 1f, 1.5f, 2f })]
    [InlineData(0f, -1, 0f, true, 1f, 4, new[] { 0.25f, 0.5f, 0.75f, 1f })]
    [InlineData(1f, -2, 0.5f, false, 1f, 12, new[] { 1f })]
    [InlineData(-1f, 0, 0f, false, 1f, 4, new[] { 0.25f })]
    // Behind schedule, a repeating task catches up one run per frame.
    [InlineData(0f, 3, 0.1f, false, 1f, 8, new[] { 0.25f, 0.5f, 0.75f, 1f })]
    [InlineData(1f, 0, 0f, false, 0f, 12, new float[0])]
    [InlineData(1f, 0, 0f, true, 0f, 12, new[] { 1f })]
    [InlineData(2f, 0, 0f, false, 2f, 12, new[] { 1f })]
    [InlineData(0.5f, 1, 0.75f, false, 0.5f, 12, new[] { 1f, 2.5f })]
    public void a_task_runs_at_its_delay_then_every_loop_space(
        float delay, int loopTimes, float loopSpace, bool ignoreTimeScale, float timeScale, int frames, float[] expected)
    {
        // loopTimes counts the runs after the first: 2 gives three runs, -1 never ends and -2 acts
        // as 0. In the last case a frame is 0.125 scaled seconds, so the delay of 0.5 takes 4
        // frames, 1 real second, and the next run at scaled 1.25 falls at 2.5.
        using var f = new GameFixture();
        var timer = MakeTimer();
        Time.TimeScale = timeScale;
        var runs = new List<float>();

        timer.AddTask(() => runs.Add(Time.UnscaledTime), delay, loopTimes, loopSpace, ignoreTimeScale);
        f.Host.RunFrames(frames);

        Assert.Equal(expected, runs);
    }

    [Fact]
    public void a_finished_task_is_removed_on_the_next_frame_and_never_runs_again()
    {
        using var f = new GameFixture();
        var timer = MakeTimer();
        var runs = 0;
        var task = timer.AddTask(() => runs++, 2f, 0, 0f, false);

        // 8 frames of 0.25 reach the delay of 2 exactly. The pass that runs the task marks it Stop
        // but leaves it in the list, and the following pass takes it out.
        f.Host.RunFrames(8);
        Assert.Equal(1, runs);
        Assert.Equal(TaskState.Stop, task.state);
        Assert.Equal(1, timer.TaskCount(ignoreTimeScale: false));

        f.Host.RunFrame();
        Assert.Equal(0, timer.TaskCount(ignoreTimeScale: false));
        task.Resume();
        f.Host.RunFrames(8);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void real_time_tasks_run_before_scaled_ones_and_each_list_in_the_order_added()
    {
        using var f = new GameFixture();
        var timer = MakeTimer();
        var order = new List<string>();
        timer.AddTask(() => order.Add("scaled 1"), 0f, 0, 0f, false);
        timer.AddTask(() => order.Add("real 1"), 0f, 0, 0f, true);
        timer.AddTask(() => order.Add("scaled 2"), 0f, 0, 0f, false);
        timer.AddTask(() => order.Add("real 2"), 0f, 0, 0f, true);

        // The four tasks are due in this same frame, so the order comes from the lists and not
        // from the order of the calls.
        f.Host.RunFrame();

        Assert.Equal(new[] { "real 1", "real 2", "scaled 1", "scaled 2" }, order);
    }

    [Fact]
    public void a_task_added_by_an_action_is_looked_at_in_the_same_pass()
    {
        using var f = new GameFixture();
        var timer = MakeTimer();
        var order = new List<string>();
        timer.AddTask(() =>
        {
            order.Add("first");
            timer.AddTask(() => order.Add("added now"), 0f, 0, 0f, true);
            // Goes into the scaled list, which is walked after the real-time one, so it still runs
            // in this frame.
            timer.AddTask(() => order.Add("added scaled"), 0f, 0, 0f, false);
            timer.AddTask(() => order.Add("added later"), 0.5f, 0, 0f, true);
        }, 0f, 0, 0f, true);

        f.Host.RunFrame();
        Assert.Equal(new[] { "first", "added now", "added scaled" }, order);

        // Added at 0.25 with a delay of 0.5, the last task is due at 0.75, the third frame.
        f.Host.RunFrames(2);
        Assert.Equal(new[] { "first", "added now", "added scaled", "added later" }, order);
    }

    [Fact]
    public void an_action_that_stops_its_own_task_runs_once()
    {
        using var f = new GameFixture();
        var timer = MakeTimer();
        var runs = 0;
        TimerTask? task = null;
        task = timer.AddTask(() =>
        {
            runs++;
            // Stops an endless task from inside its own run; the counting that follows must leave
            // Stop in place or the task would go on.
            task!.Stop();
        }, 0f, -1, 0.25f, false);

        f.Host.RunFrames(6);

        Assert.Equal(1, runs);
        Assert.Equal(TaskState.Stop, task.state);
        Assert.Equal(0, timer.TaskCount(ignoreTimeScale: false));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void a_task_paused_for_five_seconds_runs_five_seconds_late(bool ignoreTimeScale)
    {
        using var f = new GameFixture();
        var timer = MakeTimer();
        var runs = new List<float>();
        var task = timer.AddTask(() => runs.Add(Time.UnscaledTime), 2f, 0, 0f, ignoreTimeScale);

        f.Host.RunFrames(2);
        // 0.5 seconds have passed, and the pause of 20 frames adds 5, so the task runs at 2 + 5 =
        // 7. The 40 frames after the resume leave time for a wrong second run to show.
        task.Pause();
        f.Host.RunFrames(20);
        task.Resume();
        f.Host.RunFrames(40);

        Assert.Equal(new[] { 7f }, runs);
    }

    [Fact]
    public void a_failing_action_is_logged_counted_and_does_not_hold_up_the_next_task()
    {
        using var f = new GameFixture();
        f.ExpectError("SimpleTimer: task failed");
        var timer = MakeTimer();
        var runs = new List<string>();
        var failing = timer.AddTask(() =>
        {
            runs.Add("failing");
            throw new InvalidOperationException("boom");
        }, 0f, 0, 0f, false);
        timer.AddTask(() => runs.Add("next"), 0f, 0, 0f, false);

        // The run counts although it threw: with no loops left the task stops, and the two extra
        // frames show that it is not tried again.
        f.Host.RunFrames(3);

        Assert.Equal(new[] { "failing", "next" }, runs);
        Assert.Equal(TaskState.Stop, failing.state);
        Assert.Contains(f.Errors, e => e.Contains("boom"));
    }

    // Operations applied in order to a new task, and the state that results.
    [Theory]
    [InlineData("", TaskState.Running)]
    [InlineData("pause", TaskState.Pause)]
    [InlineData("pause resume", TaskState.Running)]
    [InlineData("resume", TaskState.Running)]
    [InlineData("pause pause resume", TaskState.Running)]
    [InlineData("stop", TaskState.Stop)]
    [InlineData("stop stop", TaskState.Stop)]
    [InlineData("stop resume", TaskState.Stop)]
    [InlineData("stop pause", TaskState.Stop)]
    [InlineData("pause stop resume", TaskState.Stop)]
    public void task_state_follows_pause_resume_and_stop(string operations, TaskState expected)
    {
        // Stop is final, whatever follows it. Pauses do not nest, so one resume ends two of them.
        var task = new TimerTask(null, 0, 0f, false);
        foreach (var op in operations.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (op == "pause") task.Pause();
            else if (op == "resume") task.Resume();
            else task.Stop();
        }

        Assert.Equal(expected, task.state);
    }

    [Theory]
    [InlineData(-1, TaskState.Running, -1, 10.5f)]
    [InlineData(0, TaskState.Stop, 0, 10f)]
    [InlineData(-3, TaskState.Stop, -3, 10f)]
    [InlineData(1, TaskState.Running, 0, 10.5f)]
    [InlineData(5, TaskState.Running, 4, 10.5f)]
    public void execute_now_runs_the_action_and_counts_the_run(int loopTimes, TaskState state, int loopsLeft, float next)
    {
        var runs = 0;
        // No clock is involved: if a loop is left, the next time is the old one plus loopSpace, 10
        // + 0.5 = 10.5. Counting from the old due time and not from now is what lets a late task
        // catch up. 0 and -3 stop and keep both numbers, while -1 stays -1 and runs on.
        var task = new TimerTask(() => runs++, loopTimes, 0.5f, false) { nextTime = 10f };

        Assert.Equal(state, task.ExecuteNow());
        Assert.Equal(1, runs);
        Assert.Equal(state, task.state);
        Assert.Equal(loopsLeft, task.loopTimes);
        Assert.Equal(next, task.nextTime);
    }

    [Fact]
    public void execute_now_without_an_action_still_counts()
    {
        var task = new TimerTask(null, 0, 0f, true);

        Assert.Equal(TaskState.Stop, task.ExecuteNow());
    }

    [Fact]
    public void the_periodic_save_falls_every_300_seconds_of_real_time_even_at_time_scale_zero()
    {
        using var f = new GameFixture();
        MakeTimer();
        Time.TimeScale = 0f;

        // 300 seconds are 1200 frames of 0.25, so 1199 end one frame short.
        f.Host.RunFrames(1199);
        Assert.False(File.Exists(f.SavePath));
        f.Host.RunFrame();
        Assert.True(File.Exists(f.SavePath));

        // With the file gone, its return can come from nothing but a second save.
        File.Delete(f.SavePath);
        f.Host.RunFrames(1199);
        Assert.False(File.Exists(f.SavePath));
        f.Host.RunFrame();
        Assert.True(File.Exists(f.SavePath));
    }

    [Fact]
    public void with_one_second_frames_the_periodic_save_falls_after_300_seconds_while_ants_move_a_third_of_a_second_a_frame()
    {
        using var f = new GameFixture(frameTime: 1f);
        var timer = MakeTimer();
        var scaledRuns = new List<int>();
        timer.AddTask(() => scaledRuns.Add(Time.FrameCount), 10f, 0, 0f, false);

        // The save follows unscaled time, which moves a full second per frame, so 299 frames are
        // one short.
        f.Host.RunFrames(299);
        Assert.False(File.Exists(f.SavePath));
        f.Host.RunFrame();
        Assert.True(File.Exists(f.SavePath));
        // The scaled clock keeps the clamp: 10 seconds of it take 30 one-second frames.
        Assert.Equal(new[] { 30 }, scaledRuns);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void after_ten_million_seconds_tasks_still_run_on_time(bool ignoreTimeScale)
    {
        // Between 2^23 and 2^24 a float moves in steps of 1, so at ten million seconds a float
        // clock could not hold a frame of 1/60. The runs land on time only if times are kept more
        // finely.
        using var f = new GameFixture(frameTime: 1f / 60f, startTime: 1e7);
        f.Host.RunFrame();
        var timer = MakeTimer();
        var runs = new List<int>();
        // Added in frame 1: the delay of 1 second is 60 frames, giving 61, and each 0.5 seconds is
        // 30 more, up to 181.
        timer.AddTask(() => runs.Add(Time.FrameCount), 1f, -1, 0.5f, ignoreTimeScale);

        f.Host.RunFrames(181);

        Assert.Equal(new[] { 61, 91, 121, 151, 181 }, runs);
    }

    [Theory]
    [InlineData("pause", true)]
    [InlineData("focus lost", true)]
    [InlineData("quit", true)]
    [InlineData("resume", false)]
    [InlineData("focus regained", false)]
    public void the_save_is_written_when_the_application_pauses_loses_focus_or_quits(string happening, bool saves)
    {
        using var f = new GameFixture();
        MakeTimer();
        f.Host.RunFrame();
        if (happening == "resume") f.Host.Pause(true);
        if (happening == "focus regained") f.Host.Focus(false);
        // The pause or focus loss just above has itself written a save; removing it lets the
        // assertion see what the tested event does. Delete does nothing when the file is missing.
        File.Delete(f.SavePath);

        switch (happening)
        {
            case "pause": f.Host.Pause(true); break;
            case "focus lost": f.Host.Focus(false); break;
            case "quit": f.Host.Quit(); break;
            case "resume": f.Host.Pause(false); break;
            case "focus regained": f.Host.Focus(true); break;
        }

        Assert.Equal(saves, File.Exists(f.SavePath));
    }

    [Fact]
    public void a_frame_with_due_and_waiting_tasks_allocates_nothing()
    {
        using var f = new GameFixture();
        var timer = MakeTimer();
        var runs = 0;
        Action tick = () => runs++;
        timer.AddTask(tick, 0f, -1, 0f, true);
        timer.AddTask(tick, 0f, -1, 0f, false);
        // Not due within the 25.5 seconds run here, so the path of a waiting task is measured too.
        // The periodic save, at 300 seconds, stays outside that span as well.
        timer.AddTask(tick, 1000f, 0, 0f, false);
        // Two frames go first, so that first-use allocations fall outside the measurement. Two
        // endless tasks over 2 + 100 frames give the 204 runs.
        f.Host.RunFrames(2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) f.Host.RunFrame();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(204, runs);
        Assert.Equal(0, allocated);
    }
}

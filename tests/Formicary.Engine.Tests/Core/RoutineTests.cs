/*
 * Checks when routines started on a behaviour run, wait, resume and end. StartRoutine runs the
 * iterator straight away up to its first wait and returns a handle; later frames resume it when
 * the wait is over. The iterators log a line before and after their waits, so the order of the log
 * shows what ran when. Hiding the owner, destroying it or calling StopRoutine ends a routine
 * early, and a handle must stay harmless after its routine is over, because routines are pooled
 * and used again.
 */
using System.Collections;
using Formicary.Engine.Core;
using Formicary.Engine.Timing;

namespace Formicary.Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// An empty behaviour, needed because a routine belongs to a behaviour.
    /// </summary>
    sealed class Runner : Behaviour
    {
    }

    static IEnumerator Steps(List<string> log, object wait, string name)
    {
        log.Add(name + " begin");
        yield return wait;
        log.Add(name + " end");
    }

    [Fact]
    public void a_routine_runs_at_once_up_to_its_first_wait_then_resumes_after_next_frame()
    {
        using var e = new EngineFixture();
        var log = new List<string>();
        var r = new SceneObject("r").AddComponent<Runner>();

        // Yielding null means waiting for the next frame.
        r.StartRoutine(Steps(log, null!, "a"));
        Assert.Equal(new[] { "a begin" }, log);
        e.Host.RunFrame();
        Assert.Equal(new[] { "a begin", "a end" }, log);
    }

    [Fact]
    public void scaled_waits_stand_still_at_time_scale_zero_while_real_time_waits_go_on()
    {
        using var e = new EngineFixture(0.1f);
        var log = new List<string>();
        var r = new SceneObject("r").AddComponent<Runner>();
        Time.TimeScale = 0f;

        r.StartRoutine(Steps(log, new WaitForSeconds(0.5f), "scaled"));
        r.StartRoutine(Steps(log, new WaitForSecondsRealtime(0.5f), "real"));
        // Ten frames of 0.1 are one real second, twice what the real-time wait needs, while game
        // time has not moved at all.
        e.Host.RunFrames(10);

        Assert.Contains("real end", log);
        Assert.DoesNotContain("scaled end", log);

        Time.TimeScale = 1f;
        // The scaled wait needs 0.5 seconds, five frames; the sixth leaves room for rounding.
        e.Host.RunFrames(6);
        Assert.Contains("scaled end", log);
    }

    [Fact]
    public void shared_wait_object_serves_routines_started_at_different_times()
    {
        using var e = new EngineFixture(0.1f);
        var log = new List<string>();
        var r = new SceneObject("r").AddComponent<Runner>();
        var shared = new WaitForSeconds(0.3f);

        // The first wait is due at 0.3 seconds. The second starts after two frames, at 0.2, and is
        // due at 0.5. After four frames only the first has ended, so the time left must be kept
        // per routine and not in the shared wait object.
        r.StartRoutine(Steps(log, shared, "first"));
        e.Host.RunFrames(2);
        r.StartRoutine(Steps(log, shared, "second"));
        e.Host.RunFrames(2);
        Assert.Equal(new[] { "first begin", "second begin", "first end" }, log);
        e.Host.RunFrames(2);
        Assert.Equal("second end", log[^1]);
    }

    [Fact]
    public void waits_for_condition_and_for_another_routine()
    {
        using var e = new EngineFixture();
        var log = new List<string>();
        var r = new SceneObject("r").AddComponent<Runner>();
        var open = false;

        var inner = r.StartRoutine(Steps(log, new WaitUntil(() => open), "inner"));
        // A handle can be yielded like any other wait: the outer routine goes on once the inner
        // one is done.
        r.StartRoutine(Steps(log, inner, "outer"));
        e.Host.RunFrames(3);
        Assert.Equal(new[] { "inner begin", "outer begin" }, log);

        open = true;
        // Two frames are enough even if the outer routine notices the end of the inner one a frame
        // later.
        e.Host.RunFrames(2);
        Assert.Equal(new[] { "inner begin", "outer begin", "inner end", "outer end" }, log);
    }

    static IEnumerator Nested(List<string> log, int depth)
    {
        log.Add("in " + depth);
        // Yielding another iterator runs it to its end before this one goes on; depth 0 yields
        // none, which ends the chain.
        if (depth > 0) yield return Nested(log, depth - 1);
        yield return null;
        log.Add("out " + depth);
    }

    [Fact]
    public void nested_iterators_run_inside_one_routine_and_return_to_their_caller()
    {
        using var e = new EngineFixture();
        var log = new List<string>();
        var r = new SceneObject("r").AddComponent<Runner>();

        var routine = r.StartRoutine(Nested(log, 2));
        // The way in has no wait between the levels, so all three begin inside StartRoutine.
        Assert.Equal(new[] { "in 2", "in 1", "in 0" }, log);
        // On the way out each of the three levels waits for a frame of its own, so three frames
        // are needed at least and five leave room.
        e.Host.RunFrames(5);

        Assert.Equal(new[] { "in 2", "in 1", "in 0", "out 0", "out 1", "out 2" }, log);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void hiding_the_object_stops_its_routines_for_good()
    {
        using var e = new EngineFixture();
        var log = new List<string>();
        var r = new SceneObject("r").AddComponent<Runner>();
        var routine = r.StartRoutine(Steps(log, new WaitForSeconds(0.05f), "a"));

        r.SceneObject.SetActive(false);
        // The wait was for 0.05 seconds, about three frames, so it would be long over both in this
        // run and in the one after showing the object again.
        e.Host.RunFrames(10);
        r.SceneObject.SetActive(true);
        e.Host.RunFrames(10);

        Assert.True(routine.IsDone);
        Assert.Equal(new[] { "a begin" }, log);
    }

    [Fact]
    public void stop_routine_and_destroying_the_owner_end_a_routine()
    {
        using var e = new EngineFixture();
        var log = new List<string>();
        var r = new SceneObject("r").AddComponent<Runner>();
        var a = r.StartRoutine(Steps(log, null!, "a"));
        var b = new SceneObject("s").AddComponent<Runner>();
        var c = b.StartRoutine(Steps(log, null!, "c"));

        // Stopped before a frame has run, so the line after its wait is never reached.
        r.StopRoutine(a);
        SceneObject.Destroy(b.SceneObject);
        e.Host.RunFrames(3);

        Assert.True(a.IsDone);
        Assert.True(c.IsDone);
        Assert.DoesNotContain("a end", log);
        // c resumed in the frame its owner was destroyed at the end of.
        Assert.Equal(new[] { "a begin", "c begin", "c end" }, log);
    }

    [Fact]
    public void a_handle_kept_past_its_routine_reads_as_done_and_stops_nothing_of_the_routine_that_reuses_it()
    {
        using var e = new EngineFixture();
        var log = new List<string>();
        var r = new SceneObject("r").AddComponent<Runner>();
        var stale = r.StartRoutine(Steps(log, null!, "old"));
        e.Host.RunFrames(2);
        Assert.True(stale.IsDone);
        // The finished routine has gone back to the pool, although the test still holds its
        // handle.
        Assert.Equal(1, e.Host.Context.Routines.Pooled);

        var fresh = r.StartRoutine(Steps(log, new WaitForSeconds(0.5f), "new"));
        // The new routine took the pooled one, so the old handle and the new one now lead to the
        // same reused object and must be told apart.
        Assert.Equal(0, e.Host.Context.Routines.Pooled);
        // Waiting on the old handle must end promptly. If it followed the reused routine, the
        // waiter would hang on for the 0.5 seconds of the new one.
        var waiter = r.StartRoutine(Steps(log, stale, "waiter"));
        // Must leave the new routine running, which the checks on it below confirm.
        r.StopRoutine(stale);

        Assert.True(stale.IsDone);
        Assert.Null(stale.Owner);
        Assert.False(fresh.IsDone);
        Assert.Same(r, fresh.Owner);
        e.Host.RunFrames(2);
        Assert.True(waiter.IsDone);
        Assert.Equal(new[] { "old begin", "old end", "new begin", "waiter begin", "waiter end" }, log);
        // With the two frames before, this makes 42, beyond the 30 that 0.5 seconds take.
        e.Host.RunFrames(40);
        Assert.Equal("new end", log[^1]);
    }

    [Fact]
    public void a_routine_asked_of_a_hidden_object_reads_as_done_at_once()
    {
        using var e = new EngineFixture();
        e.ExpectError("Routine not started");
        var log = new List<string>();
        var r = new SceneObject("r").AddComponent<Runner>();
        r.SceneObject.SetActive(false);
        // A hidden owner refuses the routine: an error is logged, not even the first step runs,
        // and the caller gets a handle that is already done instead of null.
        var refused = r.StartRoutine(Steps(log, null!, "hidden"));
        r.SceneObject.SetActive(true);
        var running = r.StartRoutine(Steps(log, new WaitForSeconds(0.5f), "shown"));
        // Stopping the refused handle must not touch the routine that was started after it.
        r.StopRoutine(refused);

        Assert.True(refused.IsDone);
        Assert.False(running.IsDone);
        Assert.Equal(new[] { "shown begin" }, log);
    }
}

/*
 * Checks the tween engine by starting tweens on transforms, rects and plain values and letting the
 * host run frames of a fixed length, given in seconds to EngineFixture. Expected values therefore
 * follow from counting frames. Early tests cover easing, loops, killing, time scale and failures.
 * The last ones cover pooling: an ended tween's slot is used again, and neither an old handle nor
 * a routine waiting on one may be drawn to the new tween.
 */
using System.Collections;
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Timing;
using Formicary.Engine.Tweening;

namespace Formicary.Engine.Tests.Core;

public class TweenTests
{
    [Fact]
    public void move_reaches_its_end_once_and_runs_its_completion_action()
    {
        using var e = new EngineFixture(0.1f);
        var t = new SceneObject("t").Transform;
        var done = 0;
        t.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => done++);

        e.Host.RunFrames(5);
        Assert.Equal(5f, t.Position.X, 3);
        // The tween lasts ten frames of 0.1 seconds; running to frame 15 shows that the completion
        // action is not repeated afterwards.
        e.Host.RunFrames(10);
        Assert.Equal(10f, t.Position.X, 3);
        Assert.Equal(1, done);
    }

    [Fact]
    public void default_ease_is_out_quad()
    {
        using var e = new EngineFixture(0.25f);
        var t = new SceneObject("t").Transform;
        var tween = t.LocalMoveTo(new Vector3(1, 0, 0), 1f);
        e.Host.RunFrame();
        Assert.Equal(Ease.OutQuad, tween.Ease);
        // Out-quad is p * (2 - p), so a quarter of the way in time gives 0.4375, where a linear
        // tween would give 0.25.
        Assert.Equal(0.25f * (2f - 0.25f), t.LocalPosition.X, 4);
    }

    [Theory]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 1f)]
    [InlineData(LoopType.Restart, 2, 1f)]
    public void loops_end_where_their_last_cycle_ends(LoopType type, int loops, float end)
    {
        using var e = new EngineFixture(0.1f);
        // Starts outside the tween's range, so a setter that was not called cannot pass for an end
        // value of 0.
        var value = -1f;
        var completed = false;
        // Yoyo turns round after each cycle, so two cycles go 0, 1, 0 and a third ends at 1;
        // Restart begins each cycle at 0 and so ends at 1.
        Tween.Value(0f, 1f, 0.5f, v => value = v).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completed = true);
        // A cycle of 0.5 seconds takes five frames; the two extra ones allow for rounding in the
        // summed frame times.
        e.Host.RunFrames(loops * 5 + 2);
        Assert.True(completed);
        Assert.Equal(end, value, 4);
    }

    [Fact]
    public void endless_loop_keeps_running_until_killed_and_kill_without_completing_skips_the_action()
    {
        using var e = new EngineFixture(0.1f);
        var completed = false;
        var tween = Tween.Value(0f, 1f, 0.2f, _ => { }).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);
        // Fifty frames are 5 seconds, or 25 cycles of 0.2 seconds.
        e.Host.RunFrames(50);
        Assert.True(tween.IsActive);
        tween.Kill();
        e.Host.RunFrame();
        Assert.False(tween.IsActive);
        Assert.False(completed);
    }

    [Fact]
    public void kill_with_completing_jumps_to_the_end_and_runs_the_action()
    {
        using var e = new EngineFixture(0.1f);
        var t = new SceneObject("t").Transform;
        var completed = false;
        // No frame is run here, so the end value and the action must both come from Kill itself,
        // far ahead of the 10 seconds.
        t.ScaleTo(3f, 10f).OnComplete(() => completed = true).Kill(complete: true);
        Assert.Equal(new Vector3(3f), t.LocalScale);
        Assert.True(completed);
    }

    [Fact]
    public void unscaled_tween_runs_at_time_scale_zero_and_scaled_one_does_not()
    {
        using var e = new EngineFixture(0.1f);
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        Time.TimeScale = 0f;
        a.ScaleYTo(0f, 0.5f).SetUnscaled();
        b.ScaleYTo(0f, 0.5f);
        // Ten frames are a full second, twice the duration, so the unscaled tween has ended while
        // the scaled one has not moved at all.
        e.Host.RunFrames(10);
        Assert.Equal(0f, a.LocalScale.Y, 4);
        Assert.Equal(1f, b.LocalScale.Y, 4);
    }

    [Fact]
    public void a_value_tween_whose_setter_throws_ends_with_an_error_line_and_the_others_go_on()
    {
        using var e = new EngineFixture(0.1f);
        e.ExpectError("Tween failed");
        var t = new SceneObject("t").Transform;
        var brokenCompleted = false;
        var broken = Tween.Value(0f, 1f, 1f, _ => throw new InvalidOperationException("a label that is gone")).OnComplete(() => brokenCompleted = true);
        var moving = t.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);

        e.Host.RunFrames(5);

        Assert.False(broken.IsActive);
        Assert.False(brokenCompleted);
        Assert.Equal(5f, t.Position.X, 3);
        Assert.True(moving.IsActive);
        // Five frames ran but one line is expected: the tween is dropped at its first failure and
        // does not throw again in later frames.
        Assert.Single(e.Errors, l => l.StartsWith("Tween failed: InvalidOperationException: a label that is gone", StringComparison.Ordinal));
    }

    [Fact]
    public void a_tween_whose_target_is_destroyed_ends_quietly()
    {
        using var e = new EngineFixture(0.1f);
        var t = new SceneObject("t").Transform;
        var completed = false;
        var tween = t.MoveTo(Vector3.One, 1f).OnComplete(() => completed = true);
        SceneObject.Destroy(t.SceneObject);
        // Two seconds of frames take the run well past the tween's end, so a late completion or an
        // error from the missing target would show.
        e.Host.RunFrames(20);
        Assert.False(tween.IsActive);
        Assert.False(completed);
        Assert.Empty(e.Errors);
    }

    [Fact]
    public void anchored_tweens_move_a_rect()
    {
        using var e = new EngineFixture(0.1f);
        var rect = new SceneObject("r", ui: true).RectTransform!;
        rect.AnchorPosXTo(50f, 0.5f);
        e.Host.RunFrames(6);
        Assert.Equal(50f, rect.AnchoredPosition.X, 3);
        rect.AnchorPosTo(new Vector2(-10, 20), 0.2f);
        e.Host.RunFrames(3);
        // Compared without a tolerance: a finished tween must leave precisely its end value.
        Assert.Equal(new Vector2(-10, 20), rect.AnchoredPosition);
    }

    // What an old owner may still do with the handle of a tween that has ended: an ant's field keeps
    // the handle of its last nest leg while the pooled tween walks another ant.
    public static TheoryData<string> StaleCalls => new() { "kill", "kill and complete", "ease", "loops", "unscaled", "completion", "kill all of the old target" };

    [Theory]
    [MemberData(nameof(StaleCalls))]
    public void a_handle_kept_past_its_tween_cannot_touch_the_tween_that_reuses_it(string call)
    {
        using var e = new EngineFixture(0.1f);
        var first = new SceneObject("first").Transform;
        var second = new SceneObject("second").Transform;
        // Lasts two frames, so after three it has ended and its slot is free.
        var stale = first.MoveTo(new Vector3(1, 0, 0), 0.2f);
        e.Host.RunFrames(3);
        Assert.False(stale.IsActive);

        var staleCompleted = false;
        var completed = 0;
        var fresh = second.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        // The ended tween's slot is the one the new tween took.
        Assert.Equal(0, e.Host.Context.Tweens.Pooled);
        switch (call)
        {
            case "kill": stale.Kill(); break;
            case "kill and complete": stale.Kill(complete: true); break;
            case "ease": stale.SetEase(Ease.InQuad); break;
            case "loops": stale.SetLoops(-1, LoopType.Yoyo); break;
            // Half speed makes a leak visible: after five frames the new tween stands at 2.5 if
            // still scaled, but would be at 5 had the old handle made it unscaled.
            case "unscaled": stale.SetUnscaled(); Time.TimeScale = 0.5f; break;
            case "completion": stale.OnComplete(() => staleCompleted = true); break;
            case "kill all of the old target": Tween.KillAll(first); break;
        }

        Assert.False(stale.IsActive);
        Assert.Null(stale.Target);
        Assert.True(fresh.IsActive);
        Assert.Same(second, fresh.Target);
        Assert.Equal(Ease.Linear, fresh.Ease);
        e.Host.RunFrames(5);
        var expected = call == "unscaled" ? 2.5f : 5f;
        Assert.Equal(expected, second.Position.X, 3);
        // Makes 25 frames in all, which is 1.25 seconds even at half speed and so enough for the
        // one-second tween to end.
        e.Host.RunFrames(20);
        Assert.Equal(10f, second.Position.X, 3);
        Assert.Equal(1, completed);
        Assert.False(staleCompleted);
        Assert.Equal(new Vector3(1, 0, 0), first.Position);
    }

    [Fact]
    public void a_routine_waiting_on_an_ended_tween_goes_on_while_its_pooled_tween_runs_for_another()
    {
        using var e = new EngineFixture(0.1f);
        var runner = new SceneObject("r").AddComponent<Runner>();
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var tween = a.ScaleTo(2f, 0.2f);
        var resumed = false;
        IEnumerator Wait()
        {
            yield return tween;
            resumed = true;
        }
        runner.StartRoutine(Wait());
        // The tween ends in the second frame, after the routines have looked at it.
        e.Host.RunFrames(2);
        Assert.False(resumed);
        Assert.Equal(1, e.Host.Context.Tweens.Pooled);
        // Takes the slot the routine's tween had and holds it for 100 frames. A routine that
        // watched the slot and not its own handle would still be waiting after the next frame.
        b.ScaleTo(3f, 10f);
        Assert.Equal(0, e.Host.Context.Tweens.Pooled);
        e.Host.RunFrame();
        Assert.True(resumed);
    }

    sealed class Runner : Behaviour
    {
    }
}

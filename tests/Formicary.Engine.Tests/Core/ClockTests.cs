/*
 * Checks that the engine's clocks keep their precision after a very long run, and that they part
 * ways when frames are long. Scaled and unscaled game time add up a frame time that is capped at
 * Time.MaxDeltaTime, while real time takes the full length. Routines waiting on either kind of
 * clock write down the frame in which they resumed.
 */
using System.Collections;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Timing;

namespace Formicary.Engine.Tests.Core;

public class ClockTests
{
    sealed class Runner : Behaviour
    {
    }

    /// <summary>
    /// Notes the frame number in which the wait ended, so a test can compare waits by counting
    /// frames.
    /// </summary>
    static IEnumerator Wait(List<int> done, object wait)
    {
        yield return wait;
        done.Add(Time.FrameCount);
    }

    [Fact]
    public void after_ten_million_seconds_a_sixty_fps_frame_still_moves_every_clock()
    {
        // In single precision 10^7 + 1/60 is 10^7: the game would freeze after four months.
        Assert.Equal(1e7f, 1e7f + 1f / 60f);
        using var e = new EngineFixture(1f / 60f, startTime: 1e7);
        var host = e.Host;
        // Moves game time on without counting frames: the waits below end at FrameCount 30 after
        // 30 further frames.
        host.Context.Clock.RunFor(1e7);
        var done = new List<int>();
        var runner = new SceneObject("r").AddComponent<Runner>();
        runner.StartRoutine(Wait(done, new WaitForSeconds(0.5f)));
        runner.StartRoutine(Wait(done, new WaitForSecondsRealtime(0.5f)));

        host.RunFrames(60);

        // Sixty frames of 1/60 make one second on top of 10^7. Neighbouring single-precision
        // numbers are a whole 1 apart at that size, so these sums need doubles.
        Assert.Equal(1e7 + 1.0, Time.ScaledTimeAsDouble, 6);
        Assert.Equal(1e7 + 1.0, Time.UnscaledTimeAsDouble, 6);
        Assert.Equal(1e7 + 1.0, Time.RealtimeSinceStartupAsDouble, 6);
        Assert.Equal(1f / 60f, Time.RealDeltaTime, 4);
        Assert.Equal(new[] { 30, 30 }, done);
    }

    [Fact]
    public void the_real_frame_time_is_not_clamped_while_the_simulation_frame_time_is()
    {
        using var e = new EngineFixture(1f);
        var host = e.Host;

        host.RunFrames(3);

        // The three frames bring unscaled time to 1.0 and real time to 3.0, so the cap is a third
        // of a second per frame.
        Assert.Equal(Time.MaxDeltaTime, Time.UnscaledDeltaTime);
        Assert.Equal(1f, Time.RealDeltaTime);
        Assert.Equal(1.0, Time.UnscaledTimeAsDouble, 5);
        Assert.Equal(3.0, Time.RealtimeSinceStartupAsDouble, 5);
    }

    [Fact]
    public void over_one_second_frames_a_real_time_wait_ends_on_real_time_while_a_game_time_wait_keeps_the_clamped_clock()
    {
        using var e = new EngineFixture(1f);
        var done = new List<int>();
        var runner = new SceneObject("r").AddComponent<Runner>();
        runner.StartRoutine(Wait(done, new WaitForSecondsRealtime(2f)));
        runner.StartRoutine(Wait(done, new WaitForSeconds(2f)));

        e.Host.RunFrames(8);

        // Two real seconds are two such frames; the clamped clock needs six frames for two seconds.
        Assert.Equal(new[] { 2, 6 }, done);
    }
}

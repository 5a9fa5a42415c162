/*
 * Checks that engine hosts living side by side keep their scenes, clocks and services apart. A new
 * host becomes the current one on its thread, Enter makes another current for the length of a
 * using block, and ending a host brings back the one before it. The tests nest fixtures and watch
 * this through the static Time, SceneManager and EngineHost.Current. Others look from a thread
 * without a host, or drive a host that has ended.
 */
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Scenes;
using Formicary.Engine.Tests.Core;
using Formicary.Engine.Timing;

namespace Formicary.Engine.Tests.Hosting;

public class EngineHostTests
{
    [Fact]
    public void a_second_host_starts_from_nothing_and_each_frame_runs_in_its_own_host()
    {
        using var first = new EngineFixture();
        var ant = new SceneObject("Ant").AddComponent<Recorder>();
        ant.Journal = new List<string>();
        first.Host.RunFrames(3);

        using var second = new EngineFixture();
        Assert.Empty(SceneManager.ActiveScene.Roots);
        Assert.Equal(0, Time.FrameCount);
        // Stops only the second host's clock; if the setting were shared, the first host would
        // show 0 and not 1 below.
        Time.TimeScale = 0f;

        first.Host.RunFrames(2);

        // The first host's frames ran its own behaviour on its own clock; the second is still current here.
        Assert.Equal(5, ant.Journal!.Count(j => j.EndsWith(":update")));
        Assert.Equal(0, Time.FrameCount);
        using (first.Host.Enter())
        {
            Assert.Equal(5, Time.FrameCount);
            Assert.Equal(1f, Time.TimeScale);
            Assert.Same(ant.SceneObject, SceneManager.ActiveScene.Roots.Single());
        }
        Assert.Same(second.Host, EngineHost.Current);
    }

    [Fact]
    public void a_thread_without_a_host_gets_a_clear_failure_instead_of_another_host_s_state()
    {
        using var e = new EngineFixture();
        Exception? seen = null;
        var worker = new Thread(() =>
        {
            // Caught on the worker itself, because an exception left unhandled on a thread ends
            // the process; Join makes sure it is stored before it is checked.
            try { _ = Time.DeltaTime; }
            catch (Exception x) { seen = x; }
        });
        worker.Start();
        worker.Join();

        var failure = Assert.IsType<InvalidOperationException>(seen);
        Assert.Contains("No engine host is current on this thread", failure.Message);
        Assert.Null(Recorded(() => EngineHost.Current));
    }

    [Fact]
    public void ending_a_host_brings_back_the_one_current_before_and_drops_its_services()
    {
        using var outer = new EngineFixture();
        var inner = new EngineFixture();
        var service = new Disposable();
        inner.Host.Context.Services.Set(service);

        inner.Dispose();

        Assert.Same(outer.Host, EngineHost.Current);
        Assert.True(service.Disposed);
        Assert.Null(inner.Host.Context.Services.Get<Disposable>());
    }

    /// <summary>
    /// Each row pairs a label for the failure message with one way of driving a host.
    /// </summary>
    public static TheoryData<string, Action<EngineHost>> DrivingCalls => new()
    {
        { "a frame", h => h.RunFrame() },
        { "frames", h => h.RunFrames(3) },
        { "seconds", h => h.RunSeconds(1) },
        { "a pause", h => h.Pause(true) },
        { "a focus change", h => h.Focus(false) },
        { "a quit", h => h.Quit() },
    };

    [Theory]
    [MemberData(nameof(DrivingCalls))]
    public void an_ended_host_refuses_to_be_driven_instead_of_running_its_released_state(string what, Action<EngineHost> drive)
    {
        using var outer = new EngineFixture();
        var inner = new EngineFixture();
        var journal = new List<string>();
        using (inner.Host.Enter())
        {
            var ant = new SceneObject("Ant").AddComponent<Recorder>();
            ant.Journal = journal;
        }
        // Lets the ant run once while its host lives, so it is a behaviour that would write to the
        // journal if driven again.
        inner.Host.RunFrame();
        inner.Dispose();
        // Cleared after the host has ended, so whatever is found later was written by the refused
        // call.
        journal.Clear();

        var refused = Assert.Throws<ObjectDisposedException>(() => drive(inner.Host));

        Assert.Contains(nameof(EngineHost), refused.Message);
        Assert.True(journal.Count == 0, $"{what} ran behaviours of an ended host: {string.Join(", ", journal)}");
        Assert.Same(outer.Host, EngineHost.Current);
    }

    [Fact]
    public void a_host_that_quit_and_ended_may_be_told_to_quit_again()
    {
        var e = new EngineFixture();
        e.Host.Quit();
        e.Dispose();

        // Having quit before it ended makes the difference: these calls do nothing, where a host
        // ended without quitting throws ObjectDisposedException.
        e.Host.Quit();
        e.Host.RunFrame();

        Assert.False(e.Host.Running);
    }

    sealed class Disposable : IDisposable
    {
        public bool Disposed;

        public void Dispose() => Disposed = true;
    }

    // What a thread that never had a host sees.
    static T? Recorded<T>(Func<T> read)
    {
        // The read must not throw, as nothing on the new thread catches it; Join guarantees the
        // value is there before it is returned.
        T? value = default;
        var t = new Thread(() => value = read());
        t.Start();
        t.Join();
        return value;
    }
}

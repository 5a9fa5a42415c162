/*
 * Hands made-up signal contexts straight to QuitSignals, so no real signal reaches the test
 * process, and checks how the first and the second are treated.
 */
using System.Runtime.InteropServices;
using Formicary.Desktop;
using Formicary.Desktop.Tests.Host;
using Formicary.Engine.Core;

namespace Formicary.Desktop.Tests.Run;

public class QuitSignalsTests
{
    sealed class QuitWatcher : Behaviour
    {
        /// <summary>
        /// A count rather than a flag, so that a quit delivered twice would show.
        /// </summary>
        public int Quits;

        protected override void OnApplicationQuit() => Quits++;
    }

    [Theory]
    [InlineData(PosixSignal.SIGINT)]
    [InlineData(PosixSignal.SIGTERM)]
    public void a_first_signal_ends_the_game_as_a_closed_window_does_and_a_second_ends_the_process(PosixSignal signal)
    {
        using var f = new HostFixture();
        var watcher = new SceneObject("watcher").AddComponent<QuitWatcher>();
        using var signals = new QuitSignals(f.Engine);
        f.Frames();

        var first = new PosixSignalContext(signal);
        // Sent from another thread, as the runtime delivers signals.
        var thread = new Thread(() => signals.Handle(first));
        thread.Start();
        // Waiting for the thread ensures the handler has finished before its answer is read.
        thread.Join();
        // Cancel set to true holds back the signal's default action, which leaves the game the
        // frames it needs to quit in order.
        Assert.True(first.Cancel);
        f.Frames();

        Assert.False(f.Engine.Running);
        Assert.Equal(1, watcher.Quits);
        Assert.Contains(f.Lines, l => l.Line == $"Signal {signal}: quitting");

        var second = new PosixSignalContext(signal);
        signals.Handle(second);
        // Left false, the default action goes ahead and ends the process, even if the orderly quit
        // hangs.
        Assert.False(second.Cancel);
    }
}

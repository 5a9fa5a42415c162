using System.Runtime.InteropServices;
using Formicary.Engine.Hosting;

namespace Formicary.Desktop;

/// <summary>
/// Turns Ctrl+C and a termination request into an orderly quit, so the game saves as when its window is
/// closed instead of losing the play since the last periodic save. A second signal ends the process at
/// once, for a game that no longer answers.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    readonly List<PosixSignalRegistration> registrations = new();
    readonly EngineHost host;
    int received;

    /// <summary>Signals end <paramref name="host"/>; they arrive on a thread of their own, where no host is current.</summary>
    public QuitSignals(EngineHost host) => this.host = host;

    /// <summary>Listens for the signals until disposed.</summary>
    public static QuitSignals Install(EngineHost host)
    {
        var signals = new QuitSignals(host);
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                signals.registrations.Add(PosixSignalRegistration.Create(signal, signals.Handle));
            }
            catch (PlatformNotSupportedException)
            {
                // Some systems do not offer every signal; the others still work.
            }
        }
        return signals;
    }

    /// <summary>Called on the signal's thread.</summary>
    public void Handle(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref received) > 1) return;
        context.Cancel = true;
        host.Context.Log.Info($"Signal {context.Signal}: quitting");
        host.RequestQuit();
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}

/*
 * Gives a test its own engine on a headless platform with a fixed frame time, and gathers the
 * error lines from that engine's log until it is disposed.
 */
using Formicary.Engine.Hosting;
using Formicary.Engine.Services;

namespace Formicary.Engine.Tests.Core;

/// <summary>A fresh headless engine at 60 frames a second, with the error lines it logs.</summary>
public sealed class EngineFixture : IDisposable
{
    public readonly HeadlessPlatform Platform;
    public readonly EngineHost Host;
    public readonly List<string> Errors = new();

    public EngineFixture(float frameTime = 1f / 60f)
    {
        Platform = new HeadlessPlatform(frameTime);
        Host = new EngineHost(Platform);
        Log.Enabled = true;
        Host.Context.Log.Written += OnLog;
    }

    void OnLog(LogLevel level, string line)
    {
        // Lines of other levels are dropped, so tests can count the errors.
        if (level == LogLevel.Error) Errors.Add(line);
    }

    public void Dispose() => Host.Context.Log.Written -= OnLog;
}

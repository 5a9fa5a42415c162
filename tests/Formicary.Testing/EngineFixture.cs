using Formicary.Engine.Hosting;
using Formicary.Engine.Services;

namespace Formicary.Testing;

/// <summary>
/// A fresh headless engine, current on the test's thread, with the lines it logs: the test fails on an
/// error line it did not expect.
/// </summary>
public sealed class EngineFixture : IDisposable
{
    public readonly EngineHost Host;
    public readonly LogCapture Logged;

    /// <param name="startTime">The platform's real time at the start, for a game left running long.</param>
    public EngineFixture(float frameTime = 1f / 60f, int width = 1080, int height = 1920, double startTime = 0)
        : this(new HeadlessPlatform(frameTime, width, height, startTime))
    {
    }

    /// <summary>An engine on another platform, a window's for example.</summary>
    public EngineFixture(IPlatform platform)
    {
        Host = new EngineHost(platform);
        Logged = new LogCapture(Host.Context.Log);
    }

    /// <summary>The headless platform, for scripted input and a virtual screen.</summary>
    public HeadlessPlatform Platform => (HeadlessPlatform)Host.Platform;

    public IReadOnlyList<(LogLevel Level, string Line)> Lines => Logged.Lines;

    public List<string> Errors => Logged.Errors;

    /// <summary>Error lines that contain <paramref name="fragment"/> are what the test provokes.</summary>
    public void ExpectError(string fragment) => Logged.ExpectError(fragment);

    public void Dispose()
    {
        try { Logged.Dispose(); }
        finally { Host.Dispose(); }
    }
}

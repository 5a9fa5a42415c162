using Formicary.Engine.Hosting;
using Formicary.Engine.Timing;

namespace Formicary.Testing;

/// <summary>Ways a test runs a host's frames until something has happened.</summary>
public static class HostRuns
{
    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="limitSeconds"/> of the host's clock.</summary>
    public static void RunUntil(this EngineHost host, Func<bool> done, float limitSeconds = 120f)
    {
        using var scope = host.Enter();
        var end = Time.UnscaledTime + limitSeconds;
        while (!done())
        {
            Assert.True(Time.UnscaledTime < end, $"still waiting after {limitSeconds} s");
            Assert.True(host.Running, "the host quit while the test was waiting");
            host.RunFrame();
        }
    }

    /// <summary>Runs frames until the headless platform has delivered every scripted input.</summary>
    public static void RunInput(this EngineHost host)
    {
        var platform = (HeadlessPlatform)host.Platform;
        while (platform.PendingInput > 0 && host.Running) host.RunFrame();
    }

    /// <summary>Waits on the wall clock for work on another thread; fails after <paramref name="seconds"/>.</summary>
    public static void WaitFor(Func<bool> condition, double seconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < end, $"still waiting after {seconds} s");
            Thread.Sleep(10);
        }
    }
}

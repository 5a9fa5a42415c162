using Formicary.Engine.Hosting;
using Formicary.Engine.Timing;

namespace Formicary.Desktop;

/// <summary>Plays the game scene without a window, as fast as the machine allows, then quits properly.</summary>
public static class HeadlessRun
{
    public static int Run(CommandLine line, string dataPath)
    {
        using var host = new EngineHost(new HeadlessPlatform());
        using var setup = GameSetup.Prepare(host, line, dataPath);
        setup.LoadScene(line.Scene);
        var reached = host.RunSeconds(line.Seconds);
        // Stopped early without a quit: the clock stood still, and the run did not do what it was asked.
        var stood = !reached && host.Running;
        var played = Time.UnscaledTimeAsDouble;
        host.Quit();
        // What was played and could not be kept is a failed run, for whatever started it.
        foreach (var problem in setup.Storage.Problems) Console.Error.WriteLine("formicary: " + problem);
        if (stood) Console.Error.WriteLine($"formicary: the game's clock stopped after {played:F0} of {line.Seconds} seconds");
        return stood || setup.Storage.Problems.Count > 0 ? 1 : 0;
    }
}

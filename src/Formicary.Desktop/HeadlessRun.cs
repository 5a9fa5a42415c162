using Formicary.Engine.Hosting;
using Formicary.Engine.Scenes;
using Formicary.Engine.Timing;
using Formicary.Game.Scenes;
using Formicary.Game.Startup;

namespace Formicary.Desktop;

/// <summary>
/// Plays the game without a window, as fast as the machine allows, then quits properly. From the start-up
/// scene it first goes through the content update (consent taken as given) into the game scene; the
/// seconds asked for are played there.
/// </summary>
public static class HeadlessRun
{
    public static int Run(CommandLine line, string dataPath)
    {
        using var host = new EngineHost(new HeadlessPlatform());
        using var setup = GameSetup.Prepare(host, line, dataPath);
        setup.LoadScene(line.Scene);
        var updateError = line.Scene == StartupScene.Name ? WaitForGameScene(host) : null;
        var reached = updateError == null && host.RunSeconds(line.Seconds);
        // Stopped early without a quit: the clock stood still, and the run did not do what it was asked.
        var stood = updateError == null && !reached && host.Running;
        var played = Time.UnscaledTimeAsDouble;
        host.Quit();
        // What was played and could not be kept is a failed run, for whatever started it.
        foreach (var problem in setup.Storage.Problems) Console.Error.WriteLine("formicary: " + problem);
        if (updateError != null) Console.Error.WriteLine("formicary: " + updateError);
        if (stood) Console.Error.WriteLine($"formicary: the game's clock stopped after {played:F0} of {line.Seconds} seconds");
        return updateError != null || stood || setup.Storage.Problems.Count > 0 ? 1 : 0;
    }

    /// <summary>
    /// Runs the start-up scene until the game scene is there; returns why not when the content update
    /// failed (nobody is there to press retry) or the run ended first.
    /// </summary>
    static string? WaitForGameScene(EngineHost host)
    {
        while (host.Running && SceneManager.ActiveScene.Name != GameScene.Name)
        {
            host.RunFrame();
            if (SceneManager.FindObjectOfType<init>() is { UpdateError: not DownloadErrorType.None } start)
                return $"the content update failed ({start.UpdateError}); see the log for why";
            // The downloads run on their own threads: frames need not spin while they do.
            Thread.Sleep(1);
        }
        return host.Running ? null : "the run ended before the game scene was loaded";
    }
}

using Formicary.Engine.Hosting;
using Formicary.Engine.Scenes;

namespace Formicary.Desktop;

/// <summary>Plays the game scene without a window, as fast as the machine allows, then quits properly.</summary>
public static class HeadlessRun
{
    public static int Run(CommandLine line, string dataPath)
    {
        using var host = new EngineHost(new HeadlessPlatform());
        using var setup = GameSetup.Prepare(host, line, dataPath);
        SceneManager.Load(line.Scene);
        host.RunSeconds(line.Seconds);
        host.Quit();
        return 0;
    }
}

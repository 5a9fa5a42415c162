using Formicary.Engine;

namespace Formicary.Desktop;

/// <summary>What both runs need before the first scene loads: content, scenes, the host bridge.</summary>
public static class GameSetup
{
    public static void Prepare(CommandLine line)
    {
        ContentSetup.EnsureContent();
        if (!Scenes.IsRegistered(line.Scene))
            Scenes.Register(line.Scene, _ => Log.Error($"Scene {line.Scene} has nothing in it yet."));
    }
}

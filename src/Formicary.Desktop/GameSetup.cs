using Formicary.Game;

namespace Formicary.Desktop;

/// <summary>What both runs need before the first scene loads: content, scenes, the host bridge.</summary>
public static class GameSetup
{
    public static void Prepare(CommandLine line)
    {
        ContentSetup.EnsureContent();
        GameScenes.RegisterAll();
    }
}

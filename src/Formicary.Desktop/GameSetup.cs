
using Formicary.Game.Scenes;

namespace Formicary.Desktop;

/// <summary>What both runs need before the first scene loads: the content and the scenes.</summary>
public static class GameSetup
{
    public static void Prepare()
    {
        ContentSetup.EnsureContent();
        GameScenes.RegisterAll();
    }
}

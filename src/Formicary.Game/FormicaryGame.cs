using Formicary.Game.Core;
using Formicary.Game.Scenes;

namespace Formicary.Game;

/// <summary>Teaches the current host the game: its component types and its scenes. Once per host, before the first scene loads.</summary>
public static class FormicaryGame
{
    public static void Install()
    {
        GameComponents.Register();
        GameScenes.RegisterAll();
    }
}

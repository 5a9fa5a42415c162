using Formicary.Engine.Scenes;

namespace Formicary.Game.Scenes;

/// <summary>Every scene of the game, by name.</summary>
public static class GameScenes
{
    static readonly (string Name, Action<Scene> Build)[] scenes =
    {
        (StartupScene.Name, StartupScene.Build),
        (GameScene.Name, GameScene.Build),
        (GridTestScene.Name, GridTestScene.Build),
    };

    public static IEnumerable<string> Names => scenes.Select(s => s.Name);

    /// <summary>Registers the scenes with the current host.</summary>
    public static void RegisterAll()
    {
        foreach (var (name, build) in scenes) SceneManager.Register(name, build);
    }
}

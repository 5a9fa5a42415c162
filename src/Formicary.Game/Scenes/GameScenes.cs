namespace Formicary.Game.Scenes;

/// <summary>Registers every scene of the game with the engine.</summary>
public static class GameScenes
{
    public static void RegisterAll()
    {
        GameScene.Register();
    }
}

using Formicary.Engine.Core;
using Formicary.Engine.Scenes;
using Formicary.Game.Audio;
using Formicary.Game.Core;

namespace Formicary.Game.Scenes;

/// <summary>The scene "Game": the root that starts the game, the scheduler beside it, and the sound.</summary>
public static class GameScene
{
    public const string Name = "Game";

    internal static void Build(Scene scene)
    {
        // Built hidden, so that GameRoot wakes only once every field it reads is set.
        var root = new SceneObject("GameRoot");
        root.SetActive(false);
        var timer = root.AddComponent<SimpleTimer>();
        var gameRoot = root.AddComponent<GameRoot>();
        gameRoot.SimpleTimer = timer;
        gameRoot.UiManager = UiRootLayout.Build();
        gameRoot.WorldCtrl = WorldLayout.Build();
        gameRoot.OpenLog = true;
        new SceneObject("AudioManager").AddComponent<AudioManager>();
        root.SetActive(true);
    }
}

namespace Formicary.Game.World;

/// <summary>
/// Where the world calls out to the subsystems that follow it: the HUD, the try-out hint, analytics and
/// audio each set their entry when they start. An unset entry means that subsystem is not in the game.
/// </summary>
public static class WorldHooks
{
    /// <summary>A level's stage has been loaded (the HUD's level start).</summary>
    public static Action? OnLoadNewLevel;

    /// <summary>A stage is being loaded: the try-out hint may show itself.</summary>
    public static Action? ShowTryOutHint;

    /// <summary>A level starts, with its level id (analytics).</summary>
    public static Action<string>? OnLoadStage;

    /// <summary>An ant unloaded this many shares at the nest (the HUD's coin fly-out).</summary>
    public static Action<int>? PlayCoinEffect;

    /// <summary>An ant starts to eat a piece (the sound "name04").</summary>
    public static Action? PlayEatSound;

    /// <summary>Forgets every entry (a new game scene, or a test).</summary>
    public static void Clear()
    {
        OnLoadNewLevel = null;
        ShowTryOutHint = null;
        OnLoadStage = null;
        PlayCoinEffect = null;
        PlayEatSound = null;
    }
}

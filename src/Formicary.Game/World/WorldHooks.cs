using Formicary.Engine.Hosting;

namespace Formicary.Game.World;

/// <summary>
/// The world's calls out to the interface, the analytics and the sound: the HUD, the try-out hint,
/// <c>DataPoint</c> and <c>AudioManager</c> set their entries when they start, so the world itself knows
/// none of them and plays alone where they are not made (its tests). The entries belong to the current host.
/// </summary>
public static class WorldHooks
{
    static Entries Current => ServiceRegistry.Current.GetOrAdd(static () => new Entries());

    /// <summary>A level's stage has been loaded (the HUD's level start).</summary>
    public static Action? OnLoadNewLevel
    {
        get => Current.OnLoadNewLevel;
        set => Current.OnLoadNewLevel = value;
    }

    /// <summary>A stage is being loaded: the try-out hint may show itself.</summary>
    public static Action? ShowTryOutHint
    {
        get => Current.ShowTryOutHint;
        set => Current.ShowTryOutHint = value;
    }

    /// <summary>A level starts, with its level id (analytics).</summary>
    public static Action<string>? OnLoadStage
    {
        get => Current.OnLoadStage;
        set => Current.OnLoadStage = value;
    }

    /// <summary>An ant unloaded this many shares at the nest (the HUD's coin fly-out).</summary>
    public static Action<int>? PlayCoinEffect
    {
        get => Current.PlayCoinEffect;
        set => Current.PlayCoinEffect = value;
    }

    /// <summary>An ant was paid this many coins for a trip (the HUD's coins per second).</summary>
    public static Action<ulong>? OnTripPaid
    {
        get => Current.OnTripPaid;
        set => Current.OnTripPaid = value;
    }

    /// <summary>An ant starts to eat a piece (the sound "name04").</summary>
    public static Action? PlayEatSound
    {
        get => Current.PlayEatSound;
        set => Current.PlayEatSound = value;
    }

    /// <summary>Forgets every entry (a new game scene, or a test).</summary>
    public static void Clear() => ServiceRegistry.Current.Set(new Entries());

    sealed class Entries
    {
        public Action? OnLoadNewLevel;
        public Action? ShowTryOutHint;
        public Action<string>? OnLoadStage;
        public Action<int>? PlayCoinEffect;
        public Action<ulong>? OnTripPaid;
        public Action? PlayEatSound;
    }
}

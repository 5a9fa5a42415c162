namespace Formicary.Game.Audio;

/// <summary>
/// Where the game's sounds are shipped: the bundle "audio" with one WAV clip per effect the game plays
/// and the music loop. The content builder writes exactly these names.
/// </summary>
public static class AudioAssets
{
    public const string Bundle = "audio";

    /// <summary>name00: the world-map and shop buttons of the HUD.</summary>
    public const string HudClick = "HudClick";

    /// <summary>name01: a reward popup collected or closed.</summary>
    public const string RewardCollect = "RewardCollect";

    /// <summary>name02: a property upgrade button.</summary>
    public const string UpgradeClick = "UpgradeClick";

    /// <summary>name03: a reward popup opening.</summary>
    public const string RewardOpen = "RewardOpen";

    /// <summary>name04: an ant biting a piece; many play at once, so it is quiet.</summary>
    public const string AntBite = "AntBite";

    /// <summary>name05: the fanfare of the pass and special rewards.</summary>
    public const string Fanfare = "Fanfare";

    /// <summary>name06: coins added.</summary>
    public const string CoinChing = "CoinChing";

    /// <summary>The background music, a loop that repeats without a seam.</summary>
    public const string MusicLoop = "MusicLoop";

    /// <summary>The clip of each sound the game plays, at the index of its id: name00 to name06.</summary>
    public static readonly IReadOnlyList<string> Effects = new[] { HudClick, RewardCollect, UpgradeClick, RewardOpen, AntBite, Fanfare, CoinChing };
}

namespace Formicary.Desktop.Host;

/// <summary>How the desktop host answers a rewarded video.</summary>
public enum AdsMode
{
    /// <summary>A simulated video with a countdown; its close button grants the reward.</summary>
    Normal,

    /// <summary>The video closes at once with its reward, for quick play and tests.</summary>
    Instant,

    /// <summary>No video and no answer, like a player without ads.</summary>
    None,
}

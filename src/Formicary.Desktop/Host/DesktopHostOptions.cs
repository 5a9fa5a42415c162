
using Formicary.Game.Ads;

namespace Formicary.Desktop.Host;

/// <summary>The settings of the desktop host.</summary>
public sealed class DesktopHostOptions
{
    public const string AnalyticsFileName = "analytics.jsonl";

    /// <summary>The package of the host's classes; calls to classes of another package find nothing.</summary>
    public string Package { get; init; } = HostSettings.DefaultHostPackage;

    public AdsMode Ads { get; init; } = AdsMode.Normal;

    /// <summary>The start-up scene's object that hears StartHotUP once consent is handled.</summary>
    public string ConsentReceiver { get; init; } = "init";

    /// <summary>How long a simulated video plays before it may be closed with its reward.</summary>
    public float VideoSeconds { get; init; } = 5f;

    /// <summary>How long the message of note() stays on screen.</summary>
    public float NoteSeconds { get; init; } = 2.5f;

    /// <summary>The analytics file; "analytics.jsonl" in the data folder when not set.</summary>
    public string? AnalyticsPath { get; init; }

    public static AdsMode ParseAds(string mode) => mode switch
    {
        "instant" => AdsMode.Instant,
        "none" => AdsMode.None,
        _ => AdsMode.Normal,
    };
}

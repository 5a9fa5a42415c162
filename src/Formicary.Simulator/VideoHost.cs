using Formicary.Engine.Hosting.Bridge;
using Formicary.Game.Ads;

namespace Formicary.Simulator;

/// <summary>
/// The host application of a simulation: every rewarded video the game asks for plays for a set number
/// of game seconds (the ants work on meanwhile, as behind the desktop's video) and then closes with its
/// reward. Other host calls are taken and dropped.
/// </summary>
public sealed class VideoHost : IHostApplication
{
    const string ShowAd = "showAD";

    readonly float videoSeconds;
    double playedSeconds;
    double closeAt = double.NaN;

    public VideoHost(float videoSeconds) => this.videoSeconds = videoSeconds;

    /// <summary>The placement of the video playing now, or none.</summary>
    public string? Playing { get; private set; }

    /// <summary>Videos asked for, by placement name.</summary>
    public Dictionary<string, int> Asked { get; } = new(StringComparer.Ordinal);

    public void Call(HostCall call)
    {
        if (call.Method != ShowAd || !call.Takes(HostValueKind.Text)) return;
        var placement = call.Arguments[0].AsText();
        Asked[placement] = Asked.GetValueOrDefault(placement) + 1;
        Playing = placement;
        closeAt = playedSeconds + videoSeconds;
    }

    /// <summary>The game quit while the video played: it ends unfinished and pays nothing.</summary>
    public void Abandon()
    {
        Playing = null;
        closeAt = double.NaN;
    }

    /// <summary>Moves the video on to the game's time; a video that has run its length is closed with its reward.</summary>
    public void Advance(double seconds)
    {
        playedSeconds = seconds;
        if (Playing == null || playedSeconds < closeAt) return;
        Playing = null;
        closeAt = double.NaN;
        HostBridge.Send(SDKInsert.ObjectName, "OnVideoClose", "");
    }
}

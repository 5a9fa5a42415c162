
using Formicary.Engine.Hosting.Bridge;
using Formicary.Engine.Services;
using Formicary.Game.Ads;
using Formicary.Game.I18n;
using Formicary.Game.UI;

namespace Formicary.Desktop.Host;

/// <summary>
/// The host application on the desktop: analytics go to a JSON-lines file, consent is answered at
/// once, and a rewarded video is a simulated one shown over the game.
/// </summary>
public sealed class DesktopHost : IHostApplication, IDisposable
{
    const string NoteTextId = "StartupTickFirst";

    readonly DesktopHostOptions options;
    readonly AnalyticsWriter analytics;
    readonly List<(string PlacementId, int Type)> preloads = new();
    AdVideoOverlay? video;

    public DesktopHost(DesktopHostOptions options)
    {
        this.options = options;
        analytics = new AnalyticsWriter(options.AnalyticsPath ?? Path.Combine(Application.PersistentDataPath, DesktopHostOptions.AnalyticsFileName));
    }

    /// <summary>Makes the host of this run from the command line and hands it to the bridge.</summary>
    public static DesktopHost Install(CommandLine line)
    {
        // One package setting serves both sides, so the game always finds this host's classes.
        var host = new DesktopHost(new DesktopHostOptions
        {
            Package = HostSettings.Current.HostPackage,
            Ads = DesktopHostOptions.ParseAds(line.Ads),
        });
        HostBridge.Host = host;
        return host;
    }

    public DesktopHostOptions Options => options;

    /// <summary>The placements preloaded so far, in the order asked.</summary>
    public IReadOnlyList<(string PlacementId, int Type)> Preloads => preloads;

    /// <summary>The video on screen, if any.</summary>
    public AdVideoOverlay? Video => video && !video!.IsClosed ? video : null;

    public void Call(HostCall call)
    {
        if (Is(call, HostCallKind.Static, "DataPlayer", "pointEvt4", HostValueKind.Text, HostValueKind.Text))
            analytics.Write(call.Arguments[0].AsText(), call.Arguments[1].AsText());
        else if (Is(call, HostCallKind.NewObject, "channelSdk", "userAgree", HostValueKind.Bool))
            UserAgree(call.Arguments[0].AsBool());
        else if (Is(call, HostCallKind.NewObject, "channelSdk", "note"))
            Note();
        else if (Is(call, HostCallKind.NewObject, "channelAD", "showAD", HostValueKind.Text))
            ShowAD(call.Arguments[0].AsText());
        else if (call.Kind == HostCallKind.Activity && call.Method == "LoadRewardAD" && call.Takes(HostValueKind.Text, HostValueKind.Int))
            LoadRewardAD(call.Arguments[0].AsText(), call.Arguments[1].AsInt());
        else
            Log.Error("Desktop host: no such method: " + call);
    }

    bool Is(HostCall call, HostCallKind kind, string className, string method, params ReadOnlySpan<HostValueKind> arguments) =>
        call.Kind == kind
        && call.Method == method
        && call.ClassName.Length == options.Package.Length + 1 + className.Length
        && call.ClassName.StartsWith(options.Package, StringComparison.Ordinal)
        && call.ClassName[options.Package.Length] == '.'
        && call.ClassName.EndsWith(className, StringComparison.Ordinal)
        && call.Takes(arguments);

    void UserAgree(bool agreed)
    {
        if (!agreed)
        {
            Log.Info("Desktop host: consent refused, no answer");
            return;
        }
        HostBridge.Send(options.ConsentReceiver, "StartHotUP", "");
    }

    void Note()
    {
        var text = LanguageUtil.Instance.GetCurLanguageText(NoteTextId);
        Log.Info("Desktop host: " + text);
        NoteToast.Show(text, options.NoteSeconds);
    }

    void ShowAD(string placement)
    {
        switch (options.Ads)
        {
            case AdsMode.None:
                Log.Info($"Desktop host: ads are off, no video for {placement}");
                return;
            case AdsMode.Instant:
                GrantVideo(placement);
                return;
        }
        if (Video != null)
        {
            Log.Info($"Desktop host: a video is playing, {placement} not shown");
            return;
        }
        video = AdVideoOverlay.Show(placement, options.VideoSeconds, rewarded =>
        {
            if (rewarded) GrantVideo(placement);
            else SkipVideo(placement);
        });
    }

    static void GrantVideo(string placement) => HostBridge.Send(SDKInsert.ObjectName, "OnVideoClose", placement);

    // The game hears of it too, so it takes its mask away at once: nothing is loading any more.
    static void SkipVideo(string placement)
    {
        Log.Info($"Desktop host: video {placement} closed early, no reward");
        HostBridge.Send(SDKInsert.ObjectName, SDKInsert.VideoSkipped, placement);
    }

    void LoadRewardAD(string placementId, int type)
    {
        preloads.Add((placementId, type));
        Log.Info($"Desktop host: preloaded video {placementId} of placement {type}");
    }

    /// <summary>Writes the analytics still queued.</summary>
    public void Dispose()
    {
        if (HostBridge.Host == this) HostBridge.Host = null;
        analytics.Dispose();
    }
}

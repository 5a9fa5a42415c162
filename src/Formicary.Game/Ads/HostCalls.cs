
using Formicary.Engine.Hosting.Bridge;

namespace Formicary.Game.Ads;

/// <summary>Every call the game makes to its host application, on the host's own class and method names.</summary>
public static class HostCalls
{
    public const string DataPlayer = "DataPlayer";
    public const string ChannelSdk = "channelSdk";
    public const string ChannelAD = "channelAD";

    /// <summary>One analytics event.</summary>
    public static void PointEvent(string eventId, string label) =>
        HostBridge.CallStatic(Qualified(DataPlayer), "pointEvt4", eventId, label);

    /// <summary>Hands the player's consent to the host, which answers with StartHotUP.</summary>
    public static void UserAgree() =>
        HostBridge.CallOnNewObject(Qualified(ChannelSdk), "userAgree", true);

    /// <summary>Asks the host to tell the player to tick the consent box.</summary>
    public static void Note() =>
        HostBridge.CallOnNewObject(Qualified(ChannelSdk), "note");

    /// <summary>Plays a rewarded video; the host answers OnVideoClose on "SDKInsert" when its reward is due.</summary>
    public static void ShowAD(VIDEOTYPE videotype) =>
        HostBridge.CallOnNewObject(Qualified(ChannelAD), "showAD", videotype.ToString());

    /// <summary>Asks the host's player activity to preload a video of a placement.</summary>
    public static void LoadRewardAD(string placementId, VIDEOTYPE type) =>
        HostBridge.CallOnActivity("LoadRewardAD", placementId, (int)type);

    static string Qualified(string className) => HostSettings.Current.HostPackage + "." + className;
}

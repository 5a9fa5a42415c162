using Formicary.Engine.Hosting;

namespace Formicary.Game.Online;

/// <summary>
/// Where the game's servers are: the web service (comments, notices) and the resource server
/// (content folder, privacy page). The host sets them before the first scene loads; here one server
/// plays both parts, so both are the same base address unless a host says otherwise.
/// </summary>
public sealed record OnlineSettings(string WebServiceAddress, string ResourceServerAddress)
{
    /// <summary>The web service's own bound unless a host knows another: the longest comment it takes, in characters.</summary>
    public const int DefaultMaxCommentLength = 60;

    /// <summary>The settings of the current host; none while it knows no server, and then the online features stay quiet.</summary>
    public static OnlineSettings? Current
    {
        get => ServiceRegistry.Current.Get<OnlineSettings>();
        set => ServiceRegistry.Current.Set(value);
    }

    /// <summary>One server for both parts, at a base address such as "http://127.0.0.1:43127" (a trailing "/" is dropped).</summary>
    public static OnlineSettings ForServer(string baseAddress)
    {
        var address = baseAddress.TrimEnd('/');
        return new OnlineSettings(address, address);
    }

    /// <summary>The longest comment the web service takes, in characters (code points), shown to the player before sending.</summary>
    public int MaxCommentLength { get; init; } = DefaultMaxCommentLength;

    /// <summary>The content folder's address, to which a file name of the manifest is appended.</summary>
    public string ContentFolderAddress => ResourceServerAddress + "/Resources/AssetBundles/Android/";

    /// <summary>The privacy policy page; the server answers in the browser's language.</summary>
    public string PrivacyPageAddress => ResourceServerAddress + "/privacy";
}

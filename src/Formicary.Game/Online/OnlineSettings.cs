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

    /// <summary>
    /// The settings of the current host; none while it knows no server, and then the online features stay
    /// quiet. A server still coming up (<see cref="Pending"/>) is waited for here, when first read.
    /// </summary>
    public static OnlineSettings? Current
    {
        get
        {
            var services = ServiceRegistry.Current;
            if (services.Get<PendingServer>() is { } pending)
            {
                // Taken off first: bringing the server in sets these settings.
                services.Set<PendingServer>(null);
                pending.BringIn();
            }
            return services.Get<OnlineSettings>();
        }
        set => ServiceRegistry.Current.Set(value);
    }

    /// <summary>
    /// What brings the current host's server in (waits for it and sets <see cref="Current"/>), run on the
    /// host's thread when the settings are first read: the host need not wait for its server before
    /// anything needs it, a first frame say.
    /// </summary>
    public static Action? Pending
    {
        get => ServiceRegistry.Current.Get<PendingServer>()?.BringIn;
        set => ServiceRegistry.Current.Set(value == null ? null : new PendingServer(value));
    }

    sealed record PendingServer(Action BringIn);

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

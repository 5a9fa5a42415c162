using Formicary.Engine.Net;
using Formicary.Engine.Services;

namespace Formicary.Game.Online;

/// <summary>What the board and the notices share about their requests: the page name and the failure lines.</summary>
public static class OnlineRequests
{
    /// <summary>The address's last segment after "/", which names the page in the log.</summary>
    public static string PageName(string uri) => uri[(uri.LastIndexOf('/') + 1)..];

    /// <summary>Logs a request that did not succeed: an error status, or no reply at all.</summary>
    public static void LogFailure(string uri, WebRequest request)
    {
        var kind = request.Result == WebResult.ProtocolError ? ": HTTP Error: " : ": Error: ";
        Log.Error(PageName(uri) + kind + request.Error);
    }
}

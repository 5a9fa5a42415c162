using Formicary.Engine.Net;
using Formicary.Engine.Services;

namespace Formicary.Game.Online;

/// <summary>What the board and the notices share about their requests: the reply bound, the page name and the failure lines.</summary>
public static class OnlineRequests
{
    /// <summary>The most a comment list, a send reply or a notice list may weigh: far above what the service sends.</summary>
    public const long MaxReplyBytes = 1L * 1024 * 1024;

    public static WebRequest Get(string uri) => Bounded(WebRequest.Get(uri));

    /// <summary>A POST with an empty form body, as the send address wants it.</summary>
    public static WebRequest Post(string uri) => Bounded(WebRequest.Post(uri));

    static WebRequest Bounded(WebRequest request)
    {
        request.MaxBytes = MaxReplyBytes;
        return request;
    }

    /// <summary>The address's last segment after "/", which names the page in the log.</summary>
    public static string PageName(string uri) => uri[(uri.LastIndexOf('/') + 1)..];

    /// <summary>Logs a request that did not succeed: an error status, or no reply at all.</summary>
    public static void LogFailure(string uri, WebRequest request)
    {
        var kind = request.Result == WebResult.ProtocolError ? ": HTTP Error: " : ": Error: ";
        Log.Error(PageName(uri) + kind + request.Error);
    }
}

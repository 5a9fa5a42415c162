using System.Collections;
using Formicary.Engine.Net;
using Formicary.Engine.Resources;
using Formicary.Engine.Services;
using Formicary.Engine.Timing;
using Formicary.Engine.UI;
using Formicary.Game.Core;

namespace Formicary.Game.Online;

/// <summary>
/// The notice pictures this game has downloaded, by address. The banner shows the same notices again
/// every cycle for as long as the game runs: each address is fetched once, and its picture (and the
/// texture drawn from it) is made once. An address that failed is left alone for a while, longer after
/// each failure, so a broken picture does not cost a request every cycle; it is tried again after that.
/// </summary>
public sealed class NoticePictures : Singleton<NoticePictures>
{
    /// <summary>The most a notice picture may weigh and measure: a larger one is refused as it comes in.</summary>
    public const long MaxBytes = 2L * 1024 * 1024;
    public const int MaxSide = 2048;
    const int MaxKept = 32;
    /// <summary>Real seconds before an address that failed is tried again; each further failure doubles it, up to the longest.</summary>
    public const double FirstRetrySeconds = 600;
    public const double LongestRetrySeconds = 6 * 3600;
    const string FailedLine = "Notice picture {0}: {1}";

    readonly Dictionary<string, Sprite> kept = new(StringComparer.Ordinal);
    readonly Queue<string> order = new();
    readonly Dictionary<string, (double RetryAt, double Wait)> failed = new(StringComparer.Ordinal);

    /// <summary>Pictures fetched so far (a test counts them).</summary>
    public int Downloads { get; private set; }

    public Sprite? Kept(string uri) => kept.GetValueOrDefault(uri);

    /// <summary>
    /// Downloads a picture onto one image, in a routine of the component that shows it; the newest
    /// download of the image wins. On any failure the image stays as it was and one error line says
    /// why; an empty address always fails, without a line, as a notice without a picture has one.
    /// </summary>
    public IEnumerator DownloadImage(string? uri, Image? image, PictureSlot slot)
    {
        slot.Abort();
        if (string.IsNullOrEmpty(uri) || image == null) yield break;
        if (Kept(uri) is { } known)
        {
            image.Sprite = known;
            yield break;
        }
        if (failed.TryGetValue(uri, out var failure) && Time.RealtimeSinceStartupAsDouble < failure.RetryAt) yield break;
        var request = slot.Current = WebRequest.GetPicture(uri, MaxBytes, MaxSide);
        Downloads++;
        yield return request.Send();
        // A newer download for the same image aborted this one.
        if (slot.Current != request) yield break;
        slot.Current = null;
        using (request)
        {
            if (!request.Succeeded || request.Picture == null)
            {
                Log.Error(string.Format(FailedLine, uri, request.Error));
                Failed(uri);
                yield break;
            }
            failed.Remove(uri);
            Keep(uri, request.Picture);
            image.Sprite = request.Picture;
        }
    }

    void Failed(string uri)
    {
        var wait = failed.TryGetValue(uri, out var before) ? Math.Min(before.Wait * 2, LongestRetrySeconds) : FirstRetrySeconds;
        // The notices name a handful of pictures: a list that grows past that holds long-gone addresses.
        if (!failed.ContainsKey(uri) && failed.Count >= MaxKept) failed.Clear();
        failed[uri] = (Time.RealtimeSinceStartupAsDouble + wait, wait);
    }

    void Keep(string uri, Sprite picture)
    {
        if (kept.ContainsKey(uri)) return;
        if (order.Count >= MaxKept) kept.Remove(order.Dequeue());
        kept[uri] = picture;
        order.Enqueue(uri);
    }
}

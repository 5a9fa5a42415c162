/*
 * Serves the comment stream to players by polling and takes new comments from the query string of
 * a POST. Both handlers check their input first and then leave storage and caching to
 * CommentBoard. Only sending carries the send rate limit.
 */
using System.Globalization;

namespace Formicary.Server.Api;

/// <summary>The bullet comments: the newest page, only the newer ones after a known id, and sending one.</summary>
public static class BulletEndpoints
{
    public const string QueryPath = "/api/bullet/queryBullet";
    public const string SendPath = "/api/bullet/send";

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet(QueryPath, Query);
        app.MapPost(SendPath, Send).RequireRateLimiting(RateLimits.SendPolicy);
    }

    static async Task<IResult> Query(HttpRequest request, CommentBoard board, CancellationToken cancel)
    {
        var ids = request.Query["id"];
        long after = 0;
        // A missing id leaves after at 0, "id=5" asks for ids above 5, and "id=", "id=abc" or two
        // ids are refused.
        if (ids.Count > 1 || (ids.Count == 1 && !long.TryParse(ids[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out after)))
            return Replies.RefusedList(StatusCodes.Status400BadRequest, "id must be one whole number");
        return Replies.Json(await board.ReplyAfterAsync(after, cancel));
    }

    static async Task<IResult> Send(HttpRequest request, CommentBoard board, ServerSettings settings)
    {
        var found = QueryText.Get(request.QueryString.Value ?? "", "content", out var raw);
        if (found is QueryText.Result.Missing or QueryText.Result.Repeated)
            return Replies.Refused(StatusCodes.Status400BadRequest, "content must be given once");
        // Checked before raw is used, since a failed decode leaves it empty and the next check
        // would call the comment empty.
        if (found == QueryText.Result.Invalid) return Replies.Refused(StatusCodes.Status400BadRequest, "comment is not valid UTF-8");
        var problem = TextRules.Check(raw, "comment", settings.MaxCommentLength, allowLineBreaks: false, out var text);
        if (problem != null) return Replies.Refused(StatusCodes.Status400BadRequest, problem);
        // Stores the trimmed text from the check, not raw.
        return Replies.Id(await board.AddAsync(text));
    }
}

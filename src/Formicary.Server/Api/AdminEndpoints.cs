/*
 * Adds, lists and deletes notices and deletes comments under one route group, where a rate limit
 * and a bearer token check stand before the handlers. Listing and deleting go straight to the
 * boards, while a new notice passes through Add, which parses the body, checks the four fields and
 * hands a draft to the board. The checks return null for a good value or the message for the
 * refusal, and give the cleaned text through an out parameter.
 */
using System.Text.Json;
using Formicary.Server.Storage;

namespace Formicary.Server.Api;

/// <summary>
/// The operator's tools: notices listed, added and deleted, and comments deleted. Every request needs
/// the bearer token; the endpoints exist only when a token is set.
/// </summary>
public static class AdminEndpoints
{
    public const string Path = "/api/admin";
    public const int MaxTitleLength = 100;
    public const int MaxContentLength = 2000;
    /// <summary>
    /// Counted in UTF-16 units by PictureProblem, whereas TextRules counts the title and content
    /// limits in code points.
    /// </summary>
    public const int MaxAddressLength = 2000;

    public static void Map(IEndpointRouteBuilder app, AdminToken token)
    {
        var admin = app.MapGroup(Path)
            .RequireRateLimiting(RateLimits.AdminPolicy)
            .AddEndpointFilter(async (context, next) =>
            {
                if (token.Accepts(context.HttpContext.Request.Headers.Authorization))
                    return await next(context);
                context.HttpContext.Response.Headers.WWWAuthenticate = "Bearer";
                return Replies.Refused(StatusCodes.Status401Unauthorized, "admin token missing or wrong");
            });
        // Pictures kept as paths are listed as paths here, not expanded as they are for players.
        admin.MapGet("notices", async (NoticeBoard board, CancellationToken cancel) => Replies.Notices(await board.StoredAsync(cancel)));
        admin.MapPost("notices", Add);
        admin.MapDelete("notices/{id:long}", async (long id, NoticeBoard board) =>
            await board.DeleteAsync(id) ? Replies.Id(id) : Replies.Refused(StatusCodes.Status404NotFound, "no notice has that id"));
        admin.MapDelete("comments/{id:long}", async (long id, CommentBoard board) =>
            await board.DeleteAsync(id) ? Replies.Id(id) : Replies.Refused(StatusCodes.Status404NotFound, "no comment has that id"));
    }

    static async Task<IResult> Add(HttpRequest request, NoticeBoard board)
    {
        NoticeInput? input;
        try
        {
            // Add takes the raw request, so the body is read only after the token filter has
            // passed. Aborting the request cancels this read, but not the later store.
            input = await JsonSerializer.DeserializeAsync(request.Body, ReplyJson.Web.NoticeInput, request.HttpContext.RequestAborted);
        }
        catch (JsonException)
        {
            return Replies.Refused(StatusCodes.Status400BadRequest, "the body is not a notice in JSON");
        }
        // The JSON literal null parses without an exception and ends up here.
        if (input == null) return Replies.Refused(StatusCodes.Status400BadRequest, "the body is not a notice in JSON");
        // All four checks run, which assigns every out variable; the first problem in this order
        // is the one reported.
        var problems = new[]
        {
            TextRules.Check(input.Title, "title", MaxTitleLength, allowLineBreaks: false, out var title),
            ContentProblem(input.Content, out var content),
            PictureProblem(input.SmallImg, "smallImg", out var small),
            PictureProblem(input.BigImg, "bigImg", out var big),
        };
        if (problems.FirstOrDefault(p => p != null) is { } problem) return Replies.Refused(StatusCodes.Status400BadRequest, problem);
        return Replies.Id(await board.AddAsync(new NoticeDraft(title, content, small, big)));
    }

    // A notice may be a title alone.
    static string? ContentProblem(string? raw, out string content)
    {
        // Blank content is stored as an empty string; TextRules.Check alone would refuse it as
        // empty.
        content = "";
        return string.IsNullOrWhiteSpace(raw) ? null : TextRules.Check(raw, "content", MaxContentLength, allowLineBreaks: true, out content);
    }

    /// <summary>A picture is empty, an http or https address, or a path on this server.</summary>
    static string? PictureProblem(string? raw, string what, out string picture)
    {
        picture = (raw ?? "").Trim();
        if (picture.Length == 0) return null;
        if (picture.Length > MaxAddressLength) return $"{what} is longer than {MaxAddressLength} characters";
        // NoticeBoard puts the server's origin before a leading slash, so "/img/a.png" passes,
        // while "//host/a.png", which a browser reads as another host, does not.
        if (picture.StartsWith('/') && !picture.StartsWith("//") && !picture.Contains('\\') && Uri.IsWellFormedUriString(picture, UriKind.Relative)) return null;
        // The scheme test matters for paths too: on Unix "/a b" fails the test above but parses as
        // an absolute file URI, and is refused here.
        if (Uri.TryCreate(picture, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0)
            return null;
        return $"{what} must be an http or https address, or a path on this server starting with /";
    }
}

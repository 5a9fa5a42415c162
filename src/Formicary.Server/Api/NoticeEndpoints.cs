/*
 * Serves players the cached notices, with the request passed along because its host may be needed
 * to complete picture paths.
 */
namespace Formicary.Server.Api;

/// <summary>The notice board players read.</summary>
public static class NoticeEndpoints
{
    public const string BoardPath = "/api/notice/board";

    public static void Map(IEndpointRouteBuilder app) =>
        app.MapGet(BoardPath, async (HttpRequest request, NoticeBoard board, CancellationToken cancel) =>
            Replies.Notices(await board.ForPlayersAsync(request, cancel)));
}

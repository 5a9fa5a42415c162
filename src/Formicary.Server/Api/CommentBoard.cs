using Formicary.Server.Storage;

namespace Formicary.Server.Api;

/// <summary>
/// The comment stream as this server serves it: the newest page, kept fresh, and new comments. The
/// two replies nearly every query gets, the whole page (a first fetch) and nothing new (a poll),
/// are written once per page rather than once per query.
/// </summary>
public sealed class CommentBoard
{
    sealed record Page(Comment[] Comments, byte[] Whole);

    static readonly byte[] NothingNew = Replies.CommentBytes([]);

    readonly IServerStore store;
    readonly FreshCopy<Page> newest;

    public CommentBoard(IServerStore store, ServerSettings settings, TimeProvider time)
    {
        this.store = store;
        newest = new FreshCopy<Page>(async cancel =>
            {
                Comment[] comments = [.. await store.NewestCommentsAsync(settings.QueryPageSize, cancel)];
                return new Page(comments, Replies.CommentBytes(comments));
            },
            TimeSpan.FromMilliseconds(settings.CacheMilliseconds), time);
    }

    /// <summary>
    /// The reply listing the newest comments with an id above <paramref name="afterId"/>, newest
    /// first, at most a page. The page holds the newest comments of all, so filtering it answers any id.
    /// </summary>
    public async ValueTask<byte[]> ReplyAfterAsync(long afterId, CancellationToken cancel)
    {
        var page = await newest.GetAsync(cancel);
        var comments = page.Comments;
        var count = 0;
        while (count < comments.Length && comments[count].Id > afterId) count++;
        if (count == comments.Length) return page.Whole;
        return count == 0 ? NothingNew : Replies.CommentBytes(new ArraySegment<Comment>(comments, 0, count));
    }

    public async Task<long> AddAsync(string content)
    {
        // Not cancelled with the request: a comment being stored is stored whole, answered or not.
        var id = await store.AddCommentAsync(content, CancellationToken.None);
        newest.MarkStale();
        return id;
    }

    public async Task<bool> DeleteAsync(long id)
    {
        var deleted = await store.DeleteCommentAsync(id, CancellationToken.None);
        newest.MarkStale();
        return deleted;
    }
}

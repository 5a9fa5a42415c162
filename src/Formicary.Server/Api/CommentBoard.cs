using Formicary.Server.Storage;

namespace Formicary.Server.Api;

/// <summary>The comment stream as this server serves it: the newest page, kept fresh, and new comments.</summary>
public sealed class CommentBoard
{
    readonly IServerStore store;
    readonly FreshCopy<Comment[]> newest;

    public CommentBoard(IServerStore store, ServerSettings settings, TimeProvider time)
    {
        this.store = store;
        newest = new FreshCopy<Comment[]>(
            async cancel => [.. await store.NewestCommentsAsync(settings.QueryPageSize, cancel)],
            TimeSpan.FromMilliseconds(settings.CacheMilliseconds), time);
    }

    /// <summary>
    /// The newest comments with an id above <paramref name="afterId"/>, newest first, at most a page.
    /// The page holds the newest comments of all, so filtering it answers any id.
    /// </summary>
    public async ValueTask<IReadOnlyList<Comment>> AfterAsync(long afterId, CancellationToken cancel)
    {
        var page = await newest.GetAsync(cancel);
        var count = 0;
        while (count < page.Length && page[count].Id > afterId) count++;
        return new ArraySegment<Comment>(page, 0, count);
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

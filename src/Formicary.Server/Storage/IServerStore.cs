namespace Formicary.Server.Storage;

/// <summary>Where comments and notices live: SQLite in a file, or PostgreSQL shared by several servers.</summary>
public interface IServerStore : IAsyncDisposable
{
    /// <summary>For the log: the engine and where its data is, never a password.</summary>
    string Description { get; }

    /// <summary>Brings the schema up to date; safe to run again and from several servers at once.</summary>
    Task MigrateAsync(CancellationToken cancel);

    /// <summary>The newest comments, newest first.</summary>
    Task<IReadOnlyList<Comment>> NewestCommentsAsync(int count, CancellationToken cancel);

    /// <summary>Stores a comment and returns its id. Ids grow in the order comments are stored.</summary>
    Task<long> AddCommentAsync(string content, CancellationToken cancel);

    /// <summary>False when no comment had that id.</summary>
    Task<bool> DeleteCommentAsync(long id, CancellationToken cancel);

    /// <summary>The newest notices, newest first.</summary>
    Task<IReadOnlyList<Notice>> NoticesAsync(int count, CancellationToken cancel);

    Task<long> AddNoticeAsync(NoticeDraft notice, CancellationToken cancel);

    /// <summary>False when no notice had that id.</summary>
    Task<bool> DeleteNoticeAsync(long id, CancellationToken cancel);

    /// <summary>Throws when the database cannot be reached.</summary>
    Task PingAsync(CancellationToken cancel);
}

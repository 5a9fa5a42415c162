/*
 * Stores comments and notices in a relational database and brings its tables up to the version
 * this code knows. Each query opens its own connection through the engine's OpenAsync, runs one
 * command on it and disposes both, so calls share no state here. MigrateAsync instead keeps one
 * connection and one transaction for its whole run and hands both to the static helpers, which
 * otherwise get a null transaction. It has to finish before the queries are used, because it
 * creates the tables they read and write.
 */
using System.Data.Common;

namespace Formicary.Server.Storage;

/// <summary>
/// The queries both engines share, over plain ADO.NET with bound parameters; each engine says how
/// to connect, how to lock out a second migrating server and how its tables are written.
/// </summary>
public abstract class SqlStore : IServerStore
{
    public abstract string Description { get; }

    /// <summary>The schema, one script per version; a new version is one more script at the end.</summary>
    protected abstract IReadOnlyList<string> SchemaScripts { get; }

    /// <summary>
    /// Hands over a connection that is already open; the caller owns it and disposes it when its
    /// method ends.
    /// </summary>
    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken cancel);

    /// <summary>A transaction that no other server's migration can run beside.</summary>
    protected abstract Task<DbTransaction> BeginMigrationAsync(DbConnection connection, CancellationToken cancel);

    public abstract ValueTask DisposeAsync();

    /// <summary>Every version there is: the schema scripts, then the seed.</summary>
    public int LatestVersion => SchemaScripts.Count + 1;

    /// <summary>
    /// All missing versions run in one transaction, so an exception or cancellation before the
    /// commit leaves neither half a schema nor a version row for a step that was not kept.
    /// </summary>
    public virtual async Task MigrateAsync(CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel);
        await using var transaction = await BeginMigrationAsync(connection, cancel);
        // Has to come before the read of the current version, which would fail on a new database
        // without this table. IF NOT EXISTS makes it harmless on later starts.
        await ExecuteAsync(connection, transaction,
            "CREATE TABLE IF NOT EXISTS schema_version (version integer PRIMARY KEY, applied_at text NOT NULL)", cancel);
        // An empty table has no maximum, so coalesce turns that into 0. Reading inside the
        // transaction matters: a server that waited for its turn sees the versions the other one
        // recorded.
        var current = Convert.ToInt32(await ScalarAsync(connection, transaction, "SELECT coalesce(max(version), 0) FROM schema_version", cancel));
        // With one schema script LatestVersion is 2, so a new database runs versions 1 and 2. A
        // database already at 2, or ahead of it, skips the loop and commits without changes.
        for (var version = current + 1; version <= LatestVersion; version++)
        {
            // Versions count from 1 and the list from 0, so version 1 runs SchemaScripts[0]. The
            // version after the last script is the seed, which needs the tables those scripts
            // create.
            if (version <= SchemaScripts.Count) await ExecuteAsync(connection, transaction, SchemaScripts[version - 1], cancel);
            else await SeedAsync(connection, transaction, cancel);
            // Recorded in the same transaction as the step itself, so the two are kept or lost
            // together. The primary key refuses a second row for the same version.
            await using var record = Command(connection, transaction, "INSERT INTO schema_version (version, applied_at) VALUES (@version, @at)");
            Bind(record, "version", version);
            Bind(record, "at", DateTime.UtcNow.ToString("O"));
            await record.ExecuteNonQueryAsync(cancel);
        }
        await transaction.CommitAsync(cancel);
    }

    /// <summary>The version the database is at; a database a newer server migrated may be ahead of <see cref="LatestVersion"/>.</summary>
    public async Task<int> VersionAsync(CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel);
        // Needs the schema_version table, so on a database that was never migrated this throws
        // instead of returning 0.
        return Convert.ToInt32(await ScalarAsync(connection, null, "SELECT coalesce(max(version), 0) FROM schema_version", cancel));
    }

    /// <summary>
    /// Newest means largest id, and that comment comes first; the list is shorter than count when
    /// the table holds fewer.
    /// </summary>
    public async Task<IReadOnlyList<Comment>> NewestCommentsAsync(int count, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection, null, "SELECT id, content FROM comments ORDER BY id DESC LIMIT @count");
        Bind(command, "count", count);
        await using var reader = await command.ExecuteReaderAsync(cancel);
        // Count is only the starting capacity here, but a negative one that got past the query
        // would throw.
        var comments = new List<Comment>(count);
        while (await reader.ReadAsync(cancel)) comments.Add(new Comment(reader.GetInt64(0), reader.GetString(1)));
        return comments;
    }

    /// <summary>
    /// Without an explicit transaction the insert commits on its own, before the id goes back to
    /// the caller.
    /// </summary>
    public virtual async Task<long> AddCommentAsync(string content, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel);
        return await InsertCommentAsync(connection, null, content, cancel);
    }

    public async Task<IReadOnlyList<Notice>> NoticesAsync(int count, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection, null,
            "SELECT id, title, content, small_img, big_img FROM notices ORDER BY id DESC LIMIT @count");
        Bind(command, "count", count);
        await using var reader = await command.ExecuteReaderAsync(cancel);
        var notices = new List<Notice>();
        // The column numbers follow the order of the SELECT list above, so a change to one has to
        // be made in the other.
        while (await reader.ReadAsync(cancel))
            notices.Add(new Notice(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4)));
        return notices;
    }

    public async Task<long> AddNoticeAsync(NoticeDraft notice, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel);
        return await InsertNoticeAsync(connection, null, notice, cancel);
    }

    public Task<bool> DeleteCommentAsync(long id, CancellationToken cancel) => DeleteAsync("DELETE FROM comments WHERE id = @id", id, cancel);

    public Task<bool> DeleteNoticeAsync(long id, CancellationToken cancel) => DeleteAsync("DELETE FROM notices WHERE id = @id", id, cancel);

    async Task<bool> DeleteAsync(string sql, long id, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = Command(connection, null, sql);
        Bind(command, "id", id);
        return await command.ExecuteNonQueryAsync(cancel) > 0;
    }

    /// <summary>
    /// Touches no table, so it also works before migration. Failure shows as an exception, not as a
    /// return value.
    /// </summary>
    public async Task PingAsync(CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel);
        await ScalarAsync(connection, null, "SELECT 1", cancel);
    }

    /// <summary>
    /// RETURNING hands back the new id as the insert's own result, so no second query can pick up
    /// another writer's row. Inside a migration the caller passes its transaction; otherwise null.
    /// </summary>
    protected static async Task<long> InsertCommentAsync(DbConnection connection, DbTransaction? transaction, string content, CancellationToken cancel)
    {
        await using var command = Command(connection, transaction, "INSERT INTO comments (content) VALUES (@content) RETURNING id");
        Bind(command, "content", content);
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancel));
    }

    static async Task<long> InsertNoticeAsync(DbConnection connection, DbTransaction? transaction, NoticeDraft notice, CancellationToken cancel)
    {
        await using var command = Command(connection, transaction,
            "INSERT INTO notices (title, content, small_img, big_img) VALUES (@title, @content, @small, @big) RETURNING id");
        Bind(command, "title", notice.Title);
        Bind(command, "content", notice.Content);
        Bind(command, "small", notice.SmallImg);
        Bind(command, "big", notice.BigImg);
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancel));
    }

    /// <summary>
    /// Awaits the inserts one by one, which keeps the ids rising in list order and never has two
    /// commands running on the one connection.
    /// </summary>
    static async Task SeedAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancel)
    {
        foreach (var comment in Seed.Comments) await InsertCommentAsync(connection, transaction, comment, cancel);
        await InsertNoticeAsync(connection, transaction, Seed.Welcome, cancel);
    }

    /// <summary>
    /// The transaction, if given, must belong to this connection. The caller disposes the command.
    /// </summary>
    protected static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return command;
    }

    /// <summary>
    /// Names are passed without the @ they carry in the SQL. Values travel apart from the statement
    /// text, so quotes in a comment cannot change the query.
    /// </summary>
    protected static void Bind(DbCommand command, string name, object value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }

    /// <summary>
    /// For statements whose row count does not matter. It binds nothing, so the text must be
    /// complete; a schema script may hold several statements.
    /// </summary>
    protected static async Task ExecuteAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken cancel)
    {
        await using var command = Command(connection, transaction, sql);
        await command.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>
    /// Gives the first column of the first row, or null when there is no row. The queries passed in
    /// here yield exactly one row, being an aggregate or a constant.
    /// </summary>
    protected static async Task<object?> ScalarAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken cancel)
    {
        await using var command = Command(connection, transaction, sql);
        return await command.ExecuteScalarAsync(cancel);
    }
}

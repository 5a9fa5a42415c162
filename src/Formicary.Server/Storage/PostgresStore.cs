using System.Data.Common;
using Npgsql;

namespace Formicary.Server.Storage;

/// <summary>
/// Comments and notices in PostgreSQL, shared by any number of servers. Comments are numbered under
/// one lock, so ids are handed out in the order comments are committed: a reader that has seen id n
/// has seen every comment below it, whichever server stored it.
/// </summary>
public sealed class PostgresStore : SqlStore
{
    // Any constant works, as long as every server uses the same one; these spell "Formicary" in part.
    const long MigrationLock = 0x466F726D_69636172;
    const long CommentLock = 0x466F726D_636F6D6D;

    static readonly string[] Scripts =
    [
        """
        CREATE TABLE comments (
            id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            content text NOT NULL,
            created_at timestamptz NOT NULL DEFAULT now());
        CREATE TABLE notices (
            id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            title text NOT NULL,
            content text NOT NULL,
            small_img text NOT NULL,
            big_img text NOT NULL,
            created_at timestamptz NOT NULL DEFAULT now());
        """,
    ];

    readonly NpgsqlDataSource dataSource;

    public PostgresStore(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        Description = $"PostgreSQL at {builder.Host}:{builder.Port}/{builder.Database}";
        dataSource = NpgsqlDataSource.Create(builder);
    }

    public override string Description { get; }

    protected override IReadOnlyList<string> SchemaScripts => Scripts;

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken cancel) =>
        await dataSource.OpenConnectionAsync(cancel);

    protected override async Task<DbTransaction> BeginMigrationAsync(DbConnection connection, CancellationToken cancel)
    {
        var transaction = await connection.BeginTransactionAsync(cancel);
        await LockAsync(connection, transaction, MigrationLock, cancel);
        return transaction;
    }

    public override async Task<long> AddCommentAsync(string content, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        await LockAsync(connection, transaction, CommentLock, cancel);
        var id = await InsertCommentAsync(connection, transaction, content, cancel);
        await transaction.CommitAsync(cancel);
        return id;
    }

    static async Task LockAsync(DbConnection connection, DbTransaction transaction, long key, CancellationToken cancel)
    {
        await using var command = Command(connection, transaction, "SELECT pg_advisory_xact_lock(@key)");
        Bind(command, "key", key);
        await command.ExecuteNonQueryAsync(cancel);
    }

    public override ValueTask DisposeAsync() => dataSource.DisposeAsync();
}

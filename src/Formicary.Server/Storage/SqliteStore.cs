using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Formicary.Server.Storage;

/// <summary>
/// Comments and notices in one SQLite file, in WAL mode so readers never wait for the writer.
/// A comment is on disk before its id is returned: a server killed right after loses nothing it
/// acknowledged.
/// </summary>
public sealed class SqliteStore : SqlStore
{
    static readonly string[] Scripts =
    [
        """
        CREATE TABLE comments (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            content TEXT NOT NULL,
            created_at TEXT NOT NULL DEFAULT (strftime('%Y-%m-%dT%H:%M:%fZ', 'now')));
        CREATE TABLE notices (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            title TEXT NOT NULL,
            content TEXT NOT NULL,
            small_img TEXT NOT NULL,
            big_img TEXT NOT NULL,
            created_at TEXT NOT NULL DEFAULT (strftime('%Y-%m-%dT%H:%M:%fZ', 'now')));
        """,
    ];

    readonly string connectionString;

    public SqliteStore(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public string Path { get; }

    public override string Description => "SQLite at " + Path;

    protected override IReadOnlyList<string> SchemaScripts => Scripts;

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken cancel)
    {
        var connection = new SqliteConnection(connectionString);
        try
        {
            await connection.OpenAsync(cancel);
            // Per connection: FULL syncs the log on every commit, so an answered send survives even a power cut.
            await ExecuteAsync(connection, null, "PRAGMA synchronous = FULL", cancel);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    protected override async Task<DbTransaction> BeginMigrationAsync(DbConnection connection, CancellationToken cancel)
    {
        // The journal mode stays with the file; it cannot change inside a transaction.
        await ExecuteAsync(connection, null, "PRAGMA journal_mode = WAL", cancel);
        // Immediate: the write lock is taken at once, so a second server waits here instead of failing later.
        return ((SqliteConnection)connection).BeginTransaction(deferred: false);
    }

    public override ValueTask DisposeAsync()
    {
        // Pooled connections keep the file open; a closed store lets go of it.
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
        return ValueTask.CompletedTask;
    }
}

using System.Data.Common;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Formicary.Server.Storage;

/// <summary>
/// Comments and notices in one SQLite file, in WAL mode so readers never wait for the writer.
/// A comment is on disk before its id is returned: a server killed right after loses nothing it
/// acknowledged. A file that is not a database, or a damaged one, is kept aside at start and a new
/// database takes its place: a server that cannot start serves nobody, and nothing can be read from it anyway.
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

    const int NotADatabase = 26;
    const int Corrupt = 11;
    const string AsideSuffix = ".corrupt-";

    readonly string connectionString;
    readonly ILogger? log;

    public SqliteStore(string path, ILogger? log = null)
    {
        this.log = log;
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

    public override async Task MigrateAsync(CancellationToken cancel)
    {
        try
        {
            await base.MigrateAsync(cancel);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is NotADatabase or Corrupt)
        {
            var reason = e.Message.TrimEnd('.');
            string kept;
            try
            {
                kept = KeepAside();
            }
            catch (Exception move) when (move is IOException or UnauthorizedAccessException)
            {
                throw new IOException($"The database {Path} is damaged ({reason}) and cannot be moved aside: {move.Message}", move);
            }
            log?.LogError("The database {Path} is damaged ({Reason}); it is kept as {Kept} and a new one is started.", Path, reason, kept);
            await base.MigrateAsync(cancel);
        }
    }

    /// <summary>Moves the file and its write-ahead log to a name of their own, where SQLite still opens them together.</summary>
    string KeepAside()
    {
        // The pool's connections still hold the damaged file.
        ClearPool();
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var kept = Path + AsideSuffix + stamp;
        for (var n = 1; File.Exists(kept) || File.Exists(kept + "-wal"); n++) kept = Path + AsideSuffix + stamp + "-" + n;
        File.Move(Path, kept);
        // A log left behind would be replayed into the new database.
        if (File.Exists(Path + "-wal")) File.Move(Path + "-wal", kept + "-wal");
        // The shared-memory index only describes the log that went with the file.
        File.Delete(Path + "-shm");
        return kept;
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
        ClearPool();
        return ValueTask.CompletedTask;
    }

    void ClearPool()
    {
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
    }
}

/*
 * Covers what happens to a database when a server opens it: new, already migrated, opened by
 * several stores at once, or damaged. The first three tests call MigrateAsync on stores directly,
 * taking them from NewStoreAsync and disposing them before its clean-up function runs. The last
 * one goes through a whole TestServer, because setting a damaged file aside shows in the data
 * folder and in the log.
 */
using Formicary.Server.Storage;
using Formicary.Server.Tests.Support;

namespace Formicary.Server.Tests;

public class MigrationTests
{
    /// <summary>
    /// Gives a store on an empty database, a function that opens a further store on that same
    /// database, and a function that removes it. The caller disposes its stores first and then
    /// calls Clean.
    /// </summary>
    static async Task<(SqlStore Store, Func<SqlStore> Another, Func<Task> Clean)> NewStoreAsync(Engine engine)
    {
        if (engine == Engine.Postgres)
        {
            var connection = await PostgresCluster.CreateDatabaseAsync();
            return (new PostgresStore(connection), () => new PostgresStore(connection), () => PostgresCluster.DropDatabaseAsync(connection));
        }
        var folder = Directory.CreateTempSubdirectory("formicary-migrate-");
        var path = Path.Combine(folder.FullName, "server.db");
        return (new SqliteStore(path), () => new SqliteStore(path), () => { folder.Delete(true); return Task.CompletedTask; });
    }

    [Theory, Sqlite, Postgres]
    public async Task migrating_twice_leaves_one_schema_and_one_seed(Engine engine)
    {
        var (store, _, clean) = await NewStoreAsync(engine);
        try
        {
            await store.MigrateAsync(default);
            // The second run finds the schema and the seed in place; seeding again would raise the
            // comment and notice counts checked below.
            await store.MigrateAsync(default);

            Assert.Equal(store.LatestVersion, await store.VersionAsync(default));
            Assert.Equal(Seed.Comments.Count, (await store.NewestCommentsAsync(100, default)).Count);
            Assert.Single(await store.NoticesAsync(100, default));
        }
        finally
        {
            await store.DisposeAsync();
            await clean();
        }
    }

    [Theory, Sqlite, Postgres]
    public async Task servers_starting_together_on_a_new_database_migrate_and_seed_it_once(Engine engine)
    {
        var (first, another, clean) = await NewStoreAsync(engine);
        // Six stores on one database. ToList matters: a lazy query would build five new stores on
        // each pass, and the finally block would dispose others than those that migrated.
        var stores = new[] { first }.Concat(Enumerable.Range(0, 5).Select(_ => another())).ToList();
        try
        {
            // Task.Run puts each migration on the thread pool, so they overlap even where a store
            // does its work synchronously.
            await Task.WhenAll(stores.Select(s => Task.Run(() => s.MigrateAsync(default))));

            Assert.Equal(first.LatestVersion, await first.VersionAsync(default));
            Assert.Equal(Seed.Comments.Count, (await first.NewestCommentsAsync(100, default)).Count);
            Assert.Single(await first.NoticesAsync(100, default));
        }
        finally
        {
            foreach (var s in stores) await s.DisposeAsync();
            await clean();
        }
    }

    [Theory, Sqlite, Postgres]
    public async Task an_operator_who_deleted_the_welcome_notice_does_not_get_it_back_on_restart(Engine engine)
    {
        var (store, _, clean) = await NewStoreAsync(engine);
        try
        {
            await store.MigrateAsync(default);
            // Single also checks the starting point: exactly one notice was seeded.
            var welcome = (await store.NoticesAsync(10, default)).Single();
            await store.DeleteNoticeAsync(welcome.Id, default);

            // Migrating again stands for the restart, since the seed must not depend on the notice
            // table being empty.
            await store.MigrateAsync(default);

            Assert.Empty(await store.NoticesAsync(10, default));
        }
        finally
        {
            await store.DisposeAsync();
            await clean();
        }
    }

    /// <summary>What was in the file before the server started: random bytes, or a real database whose schema page was overwritten.</summary>
    static async Task<byte[]> DamagedFile(string damage, string path)
    {
        // The fixed seed 17 gives the same 8192 bytes on each run, so a failure can be repeated.
        if (damage == "garbage") return new Random(17).GetItems<byte>(Enumerable.Range(0, 256).Select(b => (byte)b).ToArray(), 8192);
        // The store is disposed at the end of this statement, before the file is read.
        await using (var store = new SqliteStore(path)) await store.MigrateAsync(default);
        // Of this real database bytes 0 to 99 stay intact, so the file still starts like a SQLite
        // one, and bytes 100 to 4095 are overwritten. The garbage case has no valid header at all.
        var bytes = File.ReadAllBytes(path);
        File.Delete(path);
        // Past the file header, the first page's b-tree header and cells: what the schema is read from.
        Array.Fill(bytes, (byte)0xA5, 100, 4096 - 100);
        return bytes;
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("schema page overwritten")]
    public async Task a_damaged_sqlite_file_is_kept_aside_with_one_error_line_and_the_server_starts_on_a_new_database(string damage)
    {
        // Filled in by the settings callback, which plants the file before the server opens it,
        // and compared with the kept copy later.
        byte[] bad = [];
        await using var server = await TestServer.StartAsync(Engine.Sqlite, settings =>
        {
            // WriteAllBytes and SQLite do not create missing folders.
            Directory.CreateDirectory(settings.DataFolder);
            bad = DamagedFile(damage, settings.SqlitePath).GetAwaiter().GetResult();
            File.WriteAllBytes(settings.SqlitePath, bad);
            return settings;
        });

        Assert.Equal(Seed.Comments.Count, (await server.QueryAsync()).Count);
        var kept = Assert.Single(Directory.GetFiles(server.Settings.DataFolder, ServerSettings.SqliteFileName + ".corrupt-*"));
        // The damaged file must be kept byte for byte, so that an operator can still try to rescue
        // it.
        Assert.Equal(bad, File.ReadAllBytes(kept));
        // Log lines begin with their level, so a warning or a second error would fail this as
        // well.
        var error = Assert.Single(server.Log.Lines, l => !l.StartsWith("Information", StringComparison.Ordinal));
        Assert.StartsWith($"Error {ServerApp.LogCategory}: The database {server.Settings.SqlitePath} is damaged (SQLite Error ", error);
        Assert.Contains($"it is kept as {kept} and a new one is started.", error);

        // The new database is the server's from now on: a restart keeps what was sent and sets nothing aside.
        var id = await server.SendOkAsync("after the damage");
        await server.RestartAsync();

        // The newest comment comes first, ahead of the seeded ones.
        Assert.Equal((id, "after the damage"), (await server.QueryAsync())[0]);
        Assert.Single(Directory.GetFiles(server.Settings.DataFolder, ServerSettings.SqliteFileName + ".corrupt-*"));
        // Still the one error from the first start: the restart added nothing above Information.
        Assert.Single(server.Log.Lines, l => !l.StartsWith("Information", StringComparison.Ordinal));
    }
}

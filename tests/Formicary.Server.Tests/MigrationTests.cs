using Formicary.Server.Storage;
using Formicary.Server.Tests.Support;

namespace Formicary.Server.Tests;

public class MigrationTests
{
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
        var stores = new[] { first }.Concat(Enumerable.Range(0, 5).Select(_ => another())).ToList();
        try
        {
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
            var welcome = (await store.NoticesAsync(10, default)).Single();
            await store.DeleteNoticeAsync(welcome.Id, default);

            await store.MigrateAsync(default);

            Assert.Empty(await store.NoticesAsync(10, default));
        }
        finally
        {
            await store.DisposeAsync();
            await clean();
        }
    }
}

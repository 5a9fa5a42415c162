/*
 * Gives each bench process its own PostgreSQL database through two calls made in order.
 * CreateAsync connects with the admin string and returns that string pointed at the new database;
 * DropAsync takes the result back and reads the name from it.
 */
using Npgsql;

/// <summary>A PostgreSQL database made for one bench run on the given server, and dropped after it.</summary>
static class BenchDatabase
{
    public static async Task<string> CreateAsync(string admin)
    {
        var name = "formicary_bench_" + Environment.ProcessId;
        await using var connection = new NpgsqlConnection(admin);
        await connection.OpenAsync();
        // A crashed run whose process id comes round again may have left this name behind.
        await using (var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", connection)) await drop.ExecuteNonQueryAsync();
        await using (var create = new NpgsqlCommand($"CREATE DATABASE {name}", connection)) await create.ExecuteNonQueryAsync();
        return new NpgsqlConnectionStringBuilder(admin) { Database = name }.ConnectionString;
    }

    public static async Task DropAsync(string admin, string database)
    {
        // Pooled idle connections would otherwise keep sessions open on the database.
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(admin);
        await connection.OpenAsync();
        await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {new NpgsqlConnectionStringBuilder(database).Database} WITH (FORCE)", connection);
        await drop.ExecuteNonQueryAsync();
    }
}

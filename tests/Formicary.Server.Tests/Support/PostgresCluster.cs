using Npgsql;

namespace Formicary.Server.Tests.Support;

/// <summary>
/// The PostgreSQL the tests may use: FORMICARY_POSTGRES holds a connection string with the right to
/// create databases (`.ci/run` starts a throwaway cluster and sets it). Without it the PostgreSQL
/// cases are skipped, unless FORMICARY_REQUIRE_POSTGRES=1 says they must run; then they fail.
/// </summary>
public static class PostgresCluster
{
    public const string ConnectionVariable = "FORMICARY_POSTGRES";
    public const string RequireVariable = "FORMICARY_REQUIRE_POSTGRES";

    static readonly Lazy<string?> problem = new(FindProblem);

    public static string? AdminConnection => Environment.GetEnvironmentVariable(ConnectionVariable);

    public static bool Required => Environment.GetEnvironmentVariable(RequireVariable) == "1";

    /// <summary>Why PostgreSQL cannot be used here, or null when it can.</summary>
    public static string? Problem => problem.Value;

    /// <summary>A new, empty database; its connection string.</summary>
    public static async Task<string> CreateDatabaseAsync()
    {
        if (Problem is { } problem) throw new InvalidOperationException(problem);
        var name = "formicary_test_" + Guid.NewGuid().ToString("N");
        await using var connection = new NpgsqlConnection(AdminConnection);
        await connection.OpenAsync();
        await using var create = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
        await create.ExecuteNonQueryAsync();
        return new NpgsqlConnectionStringBuilder(AdminConnection) { Database = name }.ConnectionString;
    }

    public static async Task DropDatabaseAsync(string connectionString)
    {
        var name = new NpgsqlConnectionStringBuilder(connectionString).Database;
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(AdminConnection);
        await connection.OpenAsync();
        await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", connection);
        await drop.ExecuteNonQueryAsync();
    }

    static string? FindProblem()
    {
        if (string.IsNullOrWhiteSpace(AdminConnection)) return $"no PostgreSQL: {ConnectionVariable} is not set (.ci/run starts one)";
        try
        {
            using var connection = new NpgsqlConnection(AdminConnection);
            connection.Open();
            return null;
        }
        catch (Exception e) when (e is NpgsqlException or ArgumentException or TimeoutException)
        {
            return $"no PostgreSQL at {ConnectionVariable}: {e.Message}";
        }
    }
}

using System.Reflection;
using Xunit.Sdk;

namespace Formicary.Server.Tests.Support;

/// <summary>Runs a theory on SQLite.</summary>
public sealed class SqliteAttribute : DataAttribute
{
    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[Engine.Sqlite]];
}

/// <summary>
/// Runs a theory on PostgreSQL; skipped with the reason where none is reachable, unless
/// FORMICARY_REQUIRE_POSTGRES=1, where the case runs and fails.
/// </summary>
public sealed class PostgresAttribute : DataAttribute
{
    public PostgresAttribute()
    {
        if (!PostgresCluster.Required && PostgresCluster.Problem is { } problem) Skip = problem;
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[Engine.Postgres]];
}

using System.Collections;
using System.Reflection;
using Xunit.Sdk;

namespace Formicary.Server.Tests.Support;

/// <summary>
/// Runs a theory on SQLite; given the name of a static member of the test class holding rows of data,
/// once per row, with the engine as the first argument.
/// </summary>
public sealed class SqliteAttribute(string? rows = null) : DataAttribute
{
    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => EngineRows.Of(Engine.Sqlite, testMethod, rows);
}

/// <summary>
/// Runs a theory on PostgreSQL, as <see cref="SqliteAttribute"/> does on SQLite; skipped with the reason
/// where none is reachable, unless FORMICARY_REQUIRE_POSTGRES=1, where the cases run and fail.
/// </summary>
public sealed class PostgresAttribute : DataAttribute
{
    readonly string? rows;

    public PostgresAttribute(string? rows = null)
    {
        this.rows = rows;
        if (!PostgresCluster.Required && PostgresCluster.Problem is { } problem) Skip = problem;
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => EngineRows.Of(Engine.Postgres, testMethod, rows);
}

static class EngineRows
{
    public static IEnumerable<object[]> Of(Engine engine, MethodInfo testMethod, string? member)
    {
        if (member == null) return [[engine]];
        var type = testMethod.DeclaringType!;
        const BindingFlags Static = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static;
        var data = type.GetField(member, Static)?.GetValue(null) ?? type.GetProperty(member, Static)?.GetValue(null)
            ?? throw new ArgumentException($"{type.Name} has no static member {member} with rows of data");
        return ((IEnumerable)data).Cast<object?[]>().Select(row => new object[] { engine }.Concat(row).ToArray()).ToList()!;
    }
}

namespace Formicary.Server.Tests.Support;

/// <summary>The two storage engines every HTTP test runs against.</summary>
public enum Engine
{
    Sqlite,
    Postgres,
}

using Microsoft.Extensions.Configuration;

namespace Formicary.Server;

/// <summary>
/// What an operator sets: section "Server" of the configuration (appsettings.json, environment
/// variables such as Server__AdminToken, or --Server:AdminToken=... on the command line), and the
/// PostgreSQL connection string "ConnectionStrings:Postgres".
/// </summary>
public sealed record ServerSettings
{
    public const string SectionName = "Server";
    public const string PostgresConnectionName = "Postgres";
    public const string SqliteFileName = "server.db";
    public const int MinimumAdminTokenLength = 16;
    public const string ContentFolderName = "Content";

    /// <summary>Where the SQLite database lives when no PostgreSQL connection is set.</summary>
    public string DataFolder { get; init; } = DefaultDataFolder();

    /// <summary>A PostgreSQL connection string; when set, comments and notices live there instead of SQLite.</summary>
    public string? PostgresConnection { get; init; }

    /// <summary>The folder served as "/Resources/AssetBundles/Android/".</summary>
    public string ContentFolder { get; init; } = DefaultContentFolder();

    /// <summary>The bearer token of the admin endpoints; without one they are off.</summary>
    public string? AdminToken { get; init; }

    /// <summary>The longest comment, in characters (Unicode code points).</summary>
    public int MaxCommentLength { get; init; } = 60;

    /// <summary>Comments one client address may send per window.</summary>
    public int SendLimit { get; init; } = 10;

    public int SendWindowSeconds { get; init; } = 60;

    /// <summary>How many of the newest comments a query returns at most.</summary>
    public int QueryPageSize { get; init; } = 100;

    /// <summary>How long the newest comments and the notices are served from memory before they are read again.</summary>
    public int CacheMilliseconds { get; init; } = 1000;

    /// <summary>
    /// The address players reach this server at, for notice pictures stored as server paths; when
    /// empty, the address of each request is used.
    /// </summary>
    public string? PublicAddress { get; init; }

    /// <summary>Addresses of reverse proxies whose X-Forwarded-For header names the real client.</summary>
    public string[] KnownProxies { get; init; } = [];

    /// <summary>The token as compared: spaces and line ends around it (a token read from a file) are not part of it.</summary>
    public string TrimmedAdminToken => (AdminToken ?? "").Trim();

    public bool AdminEnabled => TrimmedAdminToken.Length >= MinimumAdminTokenLength;

    public string SqlitePath => Path.Combine(Path.GetFullPath(DataFolder), SqliteFileName);

    public static ServerSettings From(IConfiguration configuration)
    {
        var settings = configuration.GetSection(SectionName).Get<ServerSettings>() ?? new ServerSettings();
        var postgres = configuration.GetConnectionString(PostgresConnectionName);
        return string.IsNullOrWhiteSpace(postgres) ? settings : settings with { PostgresConnection = postgres };
    }

    /// <summary>Settings that make no sense stop the start with a plain message.</summary>
    public IEnumerable<string> Problems()
    {
        if (MaxCommentLength < 1) yield return "Server:MaxCommentLength must be at least 1.";
        if (SendLimit < 1) yield return "Server:SendLimit must be at least 1.";
        if (SendWindowSeconds < 1) yield return "Server:SendWindowSeconds must be at least 1.";
        if (QueryPageSize < 1) yield return "Server:QueryPageSize must be at least 1.";
        if (CacheMilliseconds < 0) yield return "Server:CacheMilliseconds must not be negative.";
        if (PublicAddress is { Length: > 0 } a && !Uri.TryCreate(a, UriKind.Absolute, out _))
            yield return "Server:PublicAddress must be an absolute address such as https://game.example.com.";
        foreach (var proxy in KnownProxies)
            if (!System.Net.IPAddress.TryParse(proxy, out _)) yield return $"Server:KnownProxies holds {proxy}, which is not an IP address.";
    }

    // Beside the game's own data folder (local application data + "Formicary"), so one user's game and server share a home.
    static string GameDataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Formicary");

    static string DefaultDataFolder() => Path.Combine(GameDataFolder(), "Server");

    /// <summary>
    /// The content folder beside the server's data: where the game, which starts a server of its own,
    /// builds the content that server serves; a standalone server serves the same folder by default.
    /// </summary>
    public static string DefaultContentFolder() => Path.Combine(DefaultDataFolder(), ContentFolderName);
}

using System.Data.Common;
using System.Net;
using Formicary.Server.Api;
using Formicary.Server.Content;
using Formicary.Server.Hosting;
using Formicary.Server.Pages;
using Formicary.Server.Storage;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.HttpOverrides;

namespace Formicary.Server;

/// <summary>The server as one application: its services, its pipeline and its endpoints.</summary>
public static class ServerApp
{
    public const long MaxRequestBodyBytes = 64 * 1024;
    public const string HealthPath = "/health";
    public const string LivePath = "/health/live";
    public const string LogCategory = "Formicary.Server";

    public static WebApplication Build(WebApplicationBuilder builder, ServerSettings settings)
    {
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = MaxRequestBodyBytes;
        });
        // A live server logs its own lines and the framework's warnings, not a line per request.
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        var services = builder.Services;
        services.AddSingleton(settings);
        services.AddSingleton(TimeProvider.System);
        services.AddSingleton(provider => OpenStore(settings, provider.GetRequiredService<ILoggerFactory>().CreateLogger(LogCategory)));
        services.AddSingleton<CommentBoard>();
        services.AddSingleton<NoticeBoard>();
        RateLimits.Add(services, settings);
        services.AddHealthChecks().AddCheck<StoreHealthCheck>("database");

        var app = builder.Build();
        if (settings.KnownProxies.Length > 0)
        {
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto };
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var proxy in settings.KnownProxies) forwarded.KnownProxies.Add(IPAddress.Parse(proxy));
            app.UseForwardedHeaders(forwarded);
        }
        app.UseExceptionHandler(new ExceptionHandlerOptions { ExceptionHandler = AnswerFailure });
        // Kestrel bounds a body only as it is read; the send endpoint never reads its (empty) form, so refuse a large one here.
        app.Use((context, next) => context.Request.ContentLength > MaxRequestBodyBytes
            ? Replies.Refused(StatusCodes.Status413PayloadTooLarge, "request too large").ExecuteAsync(context)
            : next(context));
        if (ContentFolderProblem(settings) is { } problem) throw new IOException(problem);
        ContentFolder.Use(app, Path.GetFullPath(settings.ContentFolder));
        app.UseRouting();
        app.UseRateLimiter();

        BulletEndpoints.Map(app);
        NoticeEndpoints.Map(app);
        PageEndpoints.MapPrivacy(app);
        PageEndpoints.MapPictures(app);
        if (settings.AdminEnabled)
        {
            AdminEndpoints.Map(app, new AdminToken(settings.TrimmedAdminToken));
            PageEndpoints.MapAdmin(app);
        }
        app.MapHealthChecks(HealthPath);
        app.MapGet(LivePath, () => Results.Text("ok"));
        return app;
    }

    /// <summary>Makes the content folder when it is missing; none, or a sentence that names the folder and says why it cannot be.</summary>
    public static string? ContentFolderProblem(ServerSettings settings)
    {
        try
        {
            Directory.CreateDirectory(settings.ContentFolder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"the content folder {settings.ContentFolder} cannot be created: {e.Message}";
        }
    }

    /// <summary>Brings the database up to date and says in the log what this server serves.</summary>
    public static async Task PrepareAsync(WebApplication app, CancellationToken cancel)
    {
        var settings = app.Services.GetRequiredService<ServerSettings>();
        var store = app.Services.GetRequiredService<IServerStore>();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(LogCategory);
        await store.MigrateAsync(cancel);
        log.LogInformation("Comments and notices: {Store}.", store.Description);
        log.LogInformation("Content folder: {Folder}.", Path.GetFullPath(settings.ContentFolder));
        if (settings.AdminEnabled) log.LogInformation("Admin endpoints on at {Path}.", PageEndpoints.AdminPath);
        else if (settings.TrimmedAdminToken.Length == 0) log.LogInformation("Admin endpoints off: no Server:AdminToken is set.");
        else log.LogWarning("Admin endpoints off: Server:AdminToken must have at least {Length} characters.", ServerSettings.MinimumAdminTokenLength);
    }

    static IServerStore OpenStore(ServerSettings settings, ILogger log) =>
        string.IsNullOrWhiteSpace(settings.PostgresConnection)
            ? new SqliteStore(settings.SqlitePath, log)
            : new PostgresStore(settings.PostgresConnection);

    // Whatever went wrong is logged by the handler's middleware; the client gets the reply shape and no detail.
    static Task AnswerFailure(HttpContext context)
    {
        var error = context.Features.Get<IExceptionHandlerFeature>()?.Error;
        var (status, msg) = error is DbException or TimeoutException
            ? (StatusCodes.Status503ServiceUnavailable, "storage unavailable, try again later")
            : (StatusCodes.Status500InternalServerError, "server error");
        var path = context.Request.Path;
        var reply = path == BulletEndpoints.QueryPath || path == NoticeEndpoints.BoardPath
            ? Replies.RefusedList(status, msg)
            : Replies.Refused(status, msg);
        return reply.ExecuteAsync(context);
    }
}

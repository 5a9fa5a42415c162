using Formicary.Server.Storage;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Formicary.Server.Hosting;

/// <summary>
/// A server started inside another program (the desktop game, a test): the given settings only,
/// no configuration files, its log lines handed to the caller.
/// </summary>
public sealed class ServerHost : IAsyncDisposable
{
    readonly WebApplication app;

    ServerHost(WebApplication app, Uri baseAddress)
    {
        this.app = app;
        BaseAddress = baseAddress;
    }

    /// <summary>The address it listens at, without a trailing slash: "http://127.0.0.1:43127".</summary>
    public Uri BaseAddress { get; }

    internal IServerStore Store => app.Services.GetRequiredService<IServerStore>();

    /// <summary>Starts listening at <paramref name="url"/>; port 0 picks a free one.</summary>
    public static async Task<ServerHost> StartAsync(ServerSettings settings, string url = "http://127.0.0.1:0",
        ILoggerProvider? log = null, CancellationToken cancel = default)
    {
        var problems = settings.Problems().ToList();
        if (problems.Count > 0) throw new ArgumentException(string.Join(" ", problems), nameof(settings));
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseUrls(url);
        builder.Logging.ClearProviders();
        if (log != null) builder.Logging.AddProvider(log);
        builder.Services.Configure<HostOptions>(options => options.ShutdownTimeout = TimeSpan.FromSeconds(5));
        // A start called off (a game quitting as it starts) goes no further than the step it is at.
        cancel.ThrowIfCancellationRequested();
        var app = ServerApp.Build(builder, settings);
        try
        {
            await ServerApp.PrepareAsync(app, cancel);
            await app.StartAsync(cancel);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new ServerHost(app, new Uri(address.TrimEnd('/')));
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}

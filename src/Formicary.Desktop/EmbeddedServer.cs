using Formicary.Engine.Services;
using Formicary.Game.Online;
using Formicary.Game.Startup;
using Formicary.Server;
using Formicary.Server.Hosting;
using Microsoft.Extensions.Logging;
using ServerLogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Formicary.Desktop;

/// <summary>
/// The game's servers for this run: the one named by --server, or one started inside the game on
/// 127.0.0.1 with a free port, its database in the data folder and the content the game builds
/// ("Server/Content" there) as its content folder. Whichever it is becomes <see cref="OnlineSettings.Current"/>.
/// When the game's own server cannot start, no server is known and the content is read from that
/// folder directly (<see cref="LocalContentAddress"/>).
/// </summary>
public sealed class EmbeddedServer : IDisposable
{
    readonly Task<ServerHost>? starting;
    readonly CancellationTokenSource? stopStarting;
    readonly ServerSettings? settings;
    ServerHost? host;
    bool ready;

    EmbeddedServer(Task<ServerHost>? starting, CancellationTokenSource? stopStarting, ServerSettings? settings)
    {
        this.starting = starting;
        this.stopStarting = stopStarting;
        this.settings = settings;
    }

    /// <summary>The "file:" address of the built content when the game's own server did not start; none otherwise, and none before <see cref="Ready"/>.</summary>
    public string? LocalContentAddress { get; private set; }

    /// <summary>Starts the server and waits until it listens; its address is then the game's.</summary>
    public static EmbeddedServer Start(string? serverAddress)
    {
        var server = Begin(serverAddress);
        server.Ready();
        return server;
    }

    /// <summary>
    /// Starts the server on threads of its own and returns at once, so a window can open while it comes
    /// up; <see cref="Ready"/> waits for it and makes its address the game's. A named server is used as
    /// given.
    /// </summary>
    public static EmbeddedServer Begin(string? serverAddress)
    {
        if (serverAddress != null)
        {
            OnlineSettings.Current = OnlineSettings.ForServer(serverAddress);
            Log.Info("Server: using " + OnlineSettings.Current.WebServiceAddress);
            return new EmbeddedServer(null, null, null) { ready = true };
        }
        var settings = new ServerSettings { DataFolder = Application.PersistentDataPath, ContentFolder = ContentSetup.ServerContentFolder };
        var log = new LogForward(Log.Current);
        var stop = new CancellationTokenSource();
        // Run off this thread, so no waiting continuation can need the thread that waits for it.
        return new EmbeddedServer(Task.Run(() => ServerHost.StartAsync(settings, log: log, cancel: stop.Token)), stop, settings);
    }

    /// <summary>Waits for the server started by <see cref="Begin"/>; on the thread of the host whose game reads its address.</summary>
    public void Ready()
    {
        if (ready) return;
        ready = true;
        try
        {
            host = starting!.GetAwaiter().GetResult();
            OnlineSettings.Current = OnlineSettings.ForServer(host.BaseAddress.ToString()) with { MaxCommentLength = settings!.MaxCommentLength };
            // The game's servers run on this machine: a computer offline still reaches them.
            Application.InternetReachableOverride = true;
            Log.Info($"Server: embedded at {OnlineSettings.Current.WebServiceAddress} (database {settings.SqlitePath})");
        }
        catch (Exception e)
        {
            // Whatever stopped it (a port, the database, the folder), the content was built on this machine:
            // the game reads it from there and plays without comments and notices rather than not at all.
            OnlineSettings.Current = null;
            Application.InternetReachableOverride = true;
            var database = e is System.Data.Common.DbException ? ", database " + settings!.SqlitePath : "";
            Log.Error($"Server: the embedded server did not start ({e.Message.TrimEnd('.')}{database}); the game reads its content from {settings!.ContentFolder} and plays without comments or notices.");
            LocalContentAddress = ContentDownload.FolderAddress(settings.ContentFolder);
        }
    }

    public void Dispose()
    {
        if (!ready && starting != null)
        {
            // Never waited for: nothing needs it, so its start is called off (a game quitting as it
            // starts does not wait for it), and one already up is stopped; its failure to come up is no news.
            stopStarting!.Cancel();
            try { host = starting.GetAwaiter().GetResult(); }
            catch (Exception) { }
        }
        stopStarting?.Dispose();
        if (host != null) Task.Run(() => host.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        if (host != null || LocalContentAddress != null) Application.InternetReachableOverride = null;
        OnlineSettings.Current = null;
    }

    /// <summary>The server's log lines, written on its own threads, in the log of the host that started it: warnings and worse as errors.</summary>
    sealed class LogForward(Logger log) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new Forward(log);

        public void Dispose() { }

        sealed class Forward(Logger log) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

            public bool IsEnabled(ServerLogLevel logLevel) => logLevel >= ServerLogLevel.Information;

            public void Log<TState>(ServerLogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            {
                var line = "Server: " + formatter(state, exception) + (exception != null ? " " + exception.Message : "");
                if (logLevel >= ServerLogLevel.Warning) log.Error(line);
                else log.Info(line);
            }
        }
    }
}

using Formicary.Engine.Services;
using Formicary.Game.Online;
using Formicary.Server;
using Formicary.Server.Hosting;
using Microsoft.Extensions.Logging;
using ServerLogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Formicary.Desktop;

/// <summary>
/// The game's servers for this run: the one named by --server, or one started inside the game on
/// 127.0.0.1 with a free port, its database in the data folder and the content the game builds
/// ("Server/Content" there) as its content folder. Whichever it is becomes <see cref="OnlineSettings.Current"/>.
/// </summary>
public sealed class EmbeddedServer : IDisposable
{
    readonly ServerHost? host;

    EmbeddedServer(ServerHost? host) => this.host = host;

    public static EmbeddedServer Start(string? serverAddress)
    {
        if (serverAddress != null)
        {
            OnlineSettings.Current = OnlineSettings.ForServer(serverAddress);
            Log.Info("Server: using " + OnlineSettings.Current.WebServiceAddress);
            return new EmbeddedServer(null);
        }
        var settings = new ServerSettings { DataFolder = Application.PersistentDataPath, ContentFolder = ContentSetup.ServerContentFolder };
        try
        {
            var log = new LogForward(Log.Current);
            // Run off this thread, so no waiting continuation can need the thread that waits for it.
            var host = Task.Run(() => ServerHost.StartAsync(settings, log: log)).GetAwaiter().GetResult();
            OnlineSettings.Current = OnlineSettings.ForServer(host.BaseAddress.ToString()) with { MaxCommentLength = settings.MaxCommentLength };
            // The game's servers run on this machine: a computer offline still reaches them.
            Application.InternetReachableOverride = true;
            Log.Info($"Server: embedded at {OnlineSettings.Current.WebServiceAddress} (database {settings.SqlitePath})");
            return new EmbeddedServer(host);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Data.Common.DbException)
        {
            // The game plays on without comments, notices or updates rather than not at all.
            OnlineSettings.Current = null;
            Log.Error("Server: the embedded server did not start: " + e.Message);
            return new EmbeddedServer(null);
        }
    }

    public void Dispose()
    {
        if (host != null)
        {
            Task.Run(() => host.DisposeAsync().AsTask()).GetAwaiter().GetResult();
            Application.InternetReachableOverride = null;
        }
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


using Formicary.Desktop.Host;
using Formicary.Engine.Scenes;
using Formicary.Engine.Services;
using Formicary.Game.Scenes;

namespace Formicary.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var (line, error) = CommandLine.Parse(args);
        if (line == null)
        {
            Console.Error.WriteLine("formicary: " + error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (line.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        // The scenes are known before anything starts, so a mistyped --scene is a message, not a crash.
        GameScenes.RegisterAll();
        if (!SceneManager.IsRegistered(line.Scene))
        {
            Console.Error.WriteLine($"formicary: no scene named {line.Scene}");
            return 2;
        }
        var dataError = UseDataFolder(line.DataDir);
        if (dataError != null)
        {
            Console.Error.WriteLine("formicary: " + dataError);
            return 2;
        }

        Log.AddSink(new ConsoleLogSink());
        using var fileLog = new FileLogSink(Path.Combine(Application.PersistentDataPath, "formicary.log"));
        Log.AddSink(fileLog);
        // Disposed when the run ends, before the log file, so the last analytics are written and any failure is logged.
        using var host = DesktopHost.Install(line);
        using var signals = QuitSignals.Install();
        using var server = EmbeddedServer.Start(line.Server);

        return line.Headless ? HeadlessRun.Run(line) : WindowRun.Run(line);
    }

    // The folder may come from the command line: one that cannot be made is a message, not a crash.
    static string? UseDataFolder(string? dir)
    {
        try
        {
            var path = dir != null ? Path.GetFullPath(dir) : Application.PersistentDataPath;
            Directory.CreateDirectory(path);
            Application.PersistentDataPath = path;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot use the data folder {dir ?? Application.PersistentDataPath}: {e.Message}";
        }
    }
}

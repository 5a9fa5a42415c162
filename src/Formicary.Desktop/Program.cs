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
        // Checked before anything starts, so a mistyped --scene is a message, not a crash.
        if (!GameScenes.Names.Contains(line.Scene))
        {
            Console.Error.WriteLine($"formicary: no scene named {line.Scene}");
            return 2;
        }
        var (dataPath, dataError) = DataFolder(line.DataDir);
        if (dataPath == null)
        {
            Console.Error.WriteLine("formicary: " + dataError);
            return 2;
        }
        return line.Headless ? HeadlessRun.Run(line, dataPath) : WindowRun.Run(line, dataPath);
    }

    // The folder may come from the command line: one that cannot be made is a message, not a crash.
    static (string? Path, string? Error) DataFolder(string? dir)
    {
        try
        {
            var path = Path.GetFullPath(dir ?? Application.DefaultDataPath());
            Directory.CreateDirectory(path);
            return (path, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (null, $"cannot use the data folder {dir ?? Application.DefaultDataPath()}: {e.Message}");
        }
    }
}

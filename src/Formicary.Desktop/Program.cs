using Formicary.Engine;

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
        if (line.DataDir != null) Application.PersistentDataPath = line.DataDir;
        Directory.CreateDirectory(Application.PersistentDataPath);

        Log.AddSink(new ConsoleLogSink());
        using var fileLog = new FileLogSink(Path.Combine(Application.PersistentDataPath, "formicary.log"));
        Log.AddSink(fileLog);
        // Disposed when the run ends, before the log file, so the last analytics are written and any failure is logged.
        using var host = DesktopHost.Install(line);
        using var signals = QuitSignals.Install();

        return line.Headless ? HeadlessRun.Run(line) : WindowRun.Run(line);
    }
}

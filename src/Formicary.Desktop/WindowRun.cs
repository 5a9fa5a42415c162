namespace Formicary.Desktop;

/// <summary>Plays the game in a desktop window.</summary>
public static class WindowRun
{
    public static int Run(CommandLine line)
    {
        Console.Error.WriteLine("formicary: the window is not available in this build yet; use --headless.");
        return 1;
    }
}

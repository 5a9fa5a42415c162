using System.Diagnostics;
using System.Text.Json;
using Formicary.Desktop;

namespace Formicary.Desktop.Tests.Window;

/// <summary>
/// The game started again and again as a player starts it, each time in a process of its own (a test
/// process keeps one window), on one data folder: the window comes back as it was left.
/// </summary>
[Trait("Category", "Window")]
[Collection(WindowCollection.Name)]
public class WindowMemoryTests
{
    static int Run(string dataDir, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Formicary.dll"));
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(120_000), "the game did not end");
        Assert.True(process.ExitCode == 0, $"the game ended with {process.ExitCode}: {errors.Result}{output.Result}");
        return process.ExitCode;
    }

    static Dictionary<string, string> Prefs(string dataDir) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(dataDir, "prefs.json")))!;

    static void SetPrefs(string dataDir, Dictionary<string, string> prefs) =>
        File.WriteAllText(Path.Combine(dataDir, "prefs.json"), JsonSerializer.Serialize(prefs));

    static (int W, int H) PictureSize(string path)
    {
        var png = new WindowPicture(path);
        return (png.W, png.H);
    }

    [WindowFact]
    public void the_window_comes_back_with_its_size_place_and_full_screen_on_a_screen_that_exists()
    {
        var data = Directory.CreateTempSubdirectory("formicary-window-").FullName;
        try
        {
            Run(data, "--window", "700x500", "--frames", "20");
            var prefs = Prefs(data);
            Assert.Equal(("700", "500", "0"), (prefs[WindowPlacement.WidthKey], prefs[WindowPlacement.HeightKey], prefs[WindowPlacement.FullScreenKey]));

            // Moved by the player; the next start, with no size asked for, puts it back there at that size.
            prefs[WindowPlacement.XKey] = "120";
            prefs[WindowPlacement.YKey] = "90";
            SetPrefs(data, prefs);
            var shot = Path.Combine(data, "again.png");
            Run(data, "--frames", "20", "--screenshot", shot);
            Assert.Equal((700, 500), PictureSize(shot));
            prefs = Prefs(data);
            Assert.Equal(("120", "90"), (prefs[WindowPlacement.XKey], prefs[WindowPlacement.YKey]));

            // Left in full screen on a screen that is gone: full screen on the one there is, and the window
            // it leaves to is on that screen.
            prefs[WindowPlacement.XKey] = "9000";
            prefs[WindowPlacement.FullScreenKey] = "1";
            SetPrefs(data, prefs);
            var full = Path.Combine(data, "full.png");
            Run(data, "--frames", "20", "--screenshot", full);
            var (w, h) = PictureSize(full);
            Assert.True(w > 700 && h > 500, $"full screen drew {w} x {h}");
            prefs = Prefs(data);
            Assert.Equal("1", prefs[WindowPlacement.FullScreenKey]);
            Assert.Equal(("700", "500"), (prefs[WindowPlacement.WidthKey], prefs[WindowPlacement.HeightKey]));
            Assert.InRange(int.Parse(prefs[WindowPlacement.XKey]), 0, w - 700);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}

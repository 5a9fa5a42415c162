using System.Diagnostics;
using System.Globalization;
using Formicary.Game.Save;

namespace Formicary.Desktop;

/// <summary>
/// For the kill test (bench/Formicary.Bench.Kill): with FORMICARY_KILL_AT set to a step of the save write
/// ("save.before-rename", "backup.before-fsync", ...), the process kills itself with SIGKILL when a save
/// reaches that step for the (FORMICARY_KILL_SKIP + 1)-th time, as a crash or a power cut would stop it.
/// </summary>
public static class KillPoint
{
    public const string AtVariable = "FORMICARY_KILL_AT";
    public const string SkipVariable = "FORMICARY_KILL_SKIP";

    public static void Install()
    {
        var at = Environment.GetEnvironmentVariable(AtVariable);
        if (string.IsNullOrEmpty(at)) return;
        var skip = int.TryParse(Environment.GetEnvironmentVariable(SkipVariable), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
        SaveFile.Step = step =>
        {
            if (step != at || skip-- > 0) return;
            using var self = Process.GetCurrentProcess();
            self.Kill();
        };
    }
}

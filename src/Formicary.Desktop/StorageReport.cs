using Formicary.Desktop.Host;
using Formicary.Engine.Services;

namespace Formicary.Desktop;

/// <summary>
/// Says plainly when the game cannot keep what it plays: a data folder it cannot write (read-only, a full
/// disk), content it cannot install, a save that is not written. Each problem is an error line once; in
/// the window a popup names the folder; a headless run ends with a non-zero exit.
/// </summary>
public sealed class StorageReport
{
    const int ProbeBytes = 64 << 10;
    readonly bool popups;
    readonly List<string> problems = new();

    public StorageReport(bool popups) => this.popups = popups;

    public IReadOnlyList<string> Problems => problems;

    public void Report(string problem)
    {
        if (problems.Contains(problem)) return;
        problems.Add(problem);
        Log.Error(problem);
        if (popups) ProblemPopup.Show(problem);
    }

    /// <summary>
    /// Why the data folder cannot hold the game's files, found by writing a file of 64 KB there and
    /// removing it; none when it can.
    /// </summary>
    public static string? Check(string dataPath, string saveFileName)
    {
        var save = Path.Combine(dataPath, saveFileName);
        if (Directory.Exists(save)) return $"The save {save} is a folder, not a file: nothing played in {dataPath} can be kept.";
        var probe = ProbePath(dataPath);
        try
        {
            using (var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(new byte[ProbeBytes]);
                stream.Flush(flushToDisk: true);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The data folder {dataPath} cannot be written ({e.Message}): nothing played can be kept.";
        }
        finally
        {
            try { File.Delete(probe); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>The file <see cref="Check"/> writes and removes in <paramref name="dataPath"/>.</summary>
    public static string ProbePath(string dataPath) => Path.Combine(dataPath, $".write-check.{Environment.ProcessId}.tmp");
}

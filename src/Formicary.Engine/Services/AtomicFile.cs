using System.Diagnostics;
using System.Globalization;

namespace Formicary.Engine.Services;

/// <summary>Writes a file so that a crash or a full disk never leaves it half written.</summary>
public static class AtomicFile
{
    const string TempSuffix = ".tmp";

    /// <summary>
    /// Writes to a temporary file in the same folder, flushes it to disk, then renames it over
    /// <paramref name="path"/>: a reader sees the old file or the new one, never a part.
    /// <paramref name="step"/> hears the name of each step before it is taken (the kill test stops the
    /// process there): "before-temp", "before-write", "before-fsync", "before-rename", "after-rename".
    /// Without <paramref name="flushToDisk"/> the bytes go to the system only: a kill still leaves the old
    /// file or the new one, a power cut may not (for files checked when read, where a flush to disk
    /// costs more than the write).
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, Action<string>? step = null, bool flushToDisk = true)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = TemporaryPath(full, Environment.ProcessId);
        try
        {
            step?.Invoke("before-temp");
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                step?.Invoke("before-write");
                stream.Write(bytes);
                step?.Invoke("before-fsync");
                stream.Flush(flushToDisk);
            }
            step?.Invoke("before-rename");
            File.Move(temp, full, overwrite: true);
            step?.Invoke("after-rename");
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Deletes the temporary files that writes of <paramref name="path"/> by processes that no longer run
    /// left behind (a kill between the write and the rename); returns how many went.
    /// </summary>
    public static int RemoveStaleTemporaries(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        var prefix = "." + Path.GetFileName(full) + ".";
        if (!Directory.Exists(dir)) return 0;
        var removed = 0;
        foreach (var file in Directory.EnumerateFiles(dir, prefix + "*" + TempSuffix))
        {
            var pidText = Path.GetFileName(file)[prefix.Length..^TempSuffix.Length];
            if (!int.TryParse(pidText, NumberStyles.None, CultureInfo.InvariantCulture, out var pid)) continue;
            // Another running copy of the game may be in the middle of its own write.
            if (pid == Environment.ProcessId || IsRunning(pid)) continue;
            try
            {
                File.Delete(file);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Stale temporary file {file} could not be removed: {e.Message}");
            }
        }
        return removed;
    }

    /// <summary>The name a write of <paramref name="path"/> by process <paramref name="pid"/> goes through.</summary>
    public static string TemporaryPath(string path, int pid)
    {
        var full = Path.GetFullPath(path);
        return Path.Combine(Path.GetDirectoryName(full)!, "." + Path.GetFileName(full) + "." + pid.ToString(CultureInfo.InvariantCulture) + TempSuffix);
    }

    static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }
}

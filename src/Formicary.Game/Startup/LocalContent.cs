using Formicary.Engine.Resources;
using Formicary.Engine.Services;

namespace Formicary.Game.Startup;

/// <summary>
/// The start-up check of the content in the data folder: a file whose bytes no longer match the stamp its
/// local "Version.txt" gives (a flipped bit, a zeroed block, same-size garbage) loses its entry there, so
/// that the content update fetches it again instead of the game opening it.
/// </summary>
public static class LocalContent
{
    /// <summary>Drops the entries of damaged files from the local manifest; returns their names.</summary>
    public static List<string> ForgetDamaged(string contentFolder)
    {
        var damaged = new List<string>();
        var manifestPath = Path.Combine(contentFolder, VersionFile.FileName);
        string text;
        try
        {
            if (!File.Exists(manifestPath)) return damaged;
            text = File.ReadAllText(manifestPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{manifestPath} cannot be read: {e.Message}");
            return damaged;
        }
        var values = new OrderedDictionary<string, string>();
        // A manifest that is not one is read by the update as empty, which fetches everything.
        if (VersionFile.Parse(text, values, out var tree) != null) return damaged;
        foreach (var (name, value) in values)
            if (IsDamaged(contentFolder, name, value)) damaged.Add(name);
        if (damaged.Count == 0) return damaged;
        foreach (var name in damaged)
        {
            values.Remove(name);
            Log.Error($"Content: {name} in {contentFolder} does not match its stamp in {VersionFile.FileName}; the update fetches it again.");
        }
        try
        {
            AtomicFile.WriteAllBytes(manifestPath, VersionFile.Write(tree, values));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{manifestPath} cannot be written: {e.Message}");
        }
        return damaged;
    }

    // Only files that are there are judged: a missing one is found by the update's own check.
    static bool IsDamaged(string folder, string name, string value)
    {
        var path = VersionFile.PathIn(folder, name);
        if (path == null || !ContentStamp.TryParse(value, out var stamp, out var length)) return true;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return false;
            if (info.Length != length) return true;
            return VersionFile.IsContentHash(stamp) && !ContentStamp.Matches(value, File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }
}

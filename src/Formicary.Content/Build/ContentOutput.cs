using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Formicary.Engine.Resources;
using Formicary.Engine.Services;

namespace Formicary.Content.Build;

/// <summary>
/// What the builder makes, in memory: the content folder's files (bundles, the manifest bundle and
/// "Version.txt") and the built-in resources (the built-in "Version" first, then the sound's, and the
/// texts of the table "Language", which the start-up shows before any content is there).
/// </summary>
public sealed class ContentOutput
{
    public const string ManifestBundleName = "Android";
    public const string VersionFileName = "Version.txt";
    public const string BuiltinVersionPath = "Version";

    internal ContentOutput(IReadOnlyList<(string Name, byte[] Bytes)> bundles, IEnumerable<(string Path, byte[] Bytes)> builtins)
    {
        Bundles = bundles;
        VersionText = VersionManifest(bundles);
        var versionBytes = new UTF8Encoding(false).GetBytes(VersionText);
        ContentFiles = bundles.Append((VersionFileName, versionBytes)).ToList();
        BuiltinFiles = builtins.Prepend((BuiltinVersionPath + ".txt", versionBytes)).ToList();
    }

    /// <summary>Every bundle file, the manifest bundle last.</summary>
    public IReadOnlyList<(string Name, byte[] Bytes)> Bundles { get; }

    /// <summary>Files of the content folder by their names there.</summary>
    public IReadOnlyList<(string Name, byte[] Bytes)> ContentFiles { get; }

    /// <summary>Built-in resource files by their paths below the built-in folder.</summary>
    public IReadOnlyList<(string Path, byte[] Bytes)> BuiltinFiles { get; }

    public string VersionText { get; }

    /// <summary>
    /// Why the content folder cannot be used as it is: its "Version.txt" is missing or not a manifest, or
    /// a file it lists is missing or differs from its stamp (length and content hash). None when sound.
    /// </summary>
    public static string? Fault(string contentFolder)
    {
        var resources = ReadManifest(Path.Combine(contentFolder, VersionFileName));
        if (resources == null) return VersionFileName + " is missing or is not a version manifest";
        foreach (var (name, value) in resources)
        {
            if (name.Contains("..") || Path.IsPathRooted(name)) return $"{VersionFileName} names {name}, outside the content folder";
            var path = Path.Combine(contentFolder, name);
            try
            {
                if (!File.Exists(path)) return name + " is missing";
                if (!ContentStamp.Matches(value, File.ReadAllBytes(path))) return name + " does not match its stamp";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"{name} cannot be read: {e.Message}";
            }
        }
        return null;
    }

    /// <summary>
    /// The files a manifest lists with their values; none when the file is missing, empty, not JSON or
    /// not of the manifest's shape (a non-empty "resources" object of "STAMP_LENGTH" texts), so that such
    /// a file counts as missing and never stops the content from being rebuilt.
    /// </summary>
    public static List<(string Name, string Value)>? ReadManifest(string path)
    {
        try
        {
            return File.Exists(path) ? ParseManifest(File.ReadAllText(path)) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The files a manifest text lists with their values, or none as for <see cref="ReadManifest"/>.</summary>
    public static List<(string Name, string Value)>? ParseManifest(string text)
    {
        try
        {
            if (JsonNode.Parse(text)?["resources"] is not JsonObject resources || resources.Count == 0) return null;
            var list = new List<(string, string)>();
            foreach (var (name, value) in resources)
            {
                var stamp = value?.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : null;
                if (name.Length == 0 || !ContentStamp.TryParse(stamp, out _, out _)) return null;
                list.Add((name, stamp!));
            }
            return list;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>True when both folders already hold exactly these files.</summary>
    public bool IsCurrentIn(string contentFolder, string builtinFolder) =>
        ContentFiles.All(f => SameFile(Path.Combine(contentFolder, f.Name), f.Bytes))
        && BuiltinFiles.All(f => SameFile(Path.Combine(builtinFolder, f.Path), f.Bytes));

    /// <summary>Writes the files that differ, each atomically; returns how many were written.</summary>
    public int WriteTo(string contentFolder, string builtinFolder)
    {
        var written = 0;
        // Version.txt is written last, so a half-done write never claims content it lacks.
        foreach (var (name, bytes) in ContentFiles) written += WriteIfChanged(Path.Combine(contentFolder, name), bytes);
        foreach (var (path, bytes) in BuiltinFiles) written += WriteIfChanged(Path.Combine(builtinFolder, path), bytes);
        return written;
    }

    /// <summary>
    /// Brings the two folders up to date and returns how many files were written. Content that a
    /// content update brought from a server is left alone while it is sound: the content folder is
    /// replaced only while its "Version.txt" is missing, not a manifest, one this builder wrote (the
    /// built-in "Version" remembers the last one), or lists files that are missing or damaged; the
    /// built-in resources are always refreshed.
    /// </summary>
    public (int Written, bool ContentFromServer) Install(string contentFolder, string builtinFolder)
    {
        var ours = ContentFolderIsOurs(contentFolder, builtinFolder);
        var written = ours ? WriteTo(contentFolder, builtinFolder) : 0;
        if (!ours)
            foreach (var (path, bytes) in BuiltinFiles) written += WriteIfChanged(Path.Combine(builtinFolder, path), bytes);
        return (written, !ours);
    }

    bool ContentFolderIsOurs(string contentFolder, string builtinFolder)
    {
        var local = Path.Combine(contentFolder, VersionFileName);
        if (ReadManifest(local) == null || Fault(contentFolder) != null) return true;
        var localText = File.ReadAllText(local);
        if (localText == VersionText) return true;
        var builtin = Path.Combine(builtinFolder, BuiltinFiles[0].Path);
        return File.Exists(builtin) && File.ReadAllText(builtin) == localText;
    }

    /// <summary>The version manifest: for each file its stamp, of its content and length.</summary>
    static string VersionManifest(IEnumerable<(string Name, byte[] Bytes)> files)
    {
        var resources = new JsonObject();
        foreach (var (name, bytes) in files) resources[name] = ContentStamp.ManifestValue(bytes);
        return new JsonObject { ["resources"] = resources }.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    static int WriteIfChanged(string path, byte[] bytes)
    {
        if (SameFile(path, bytes)) return 0;
        AtomicFile.WriteAllBytes(path, bytes);
        return 1;
    }

    static bool SameFile(string path, byte[] bytes)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists && info.Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}

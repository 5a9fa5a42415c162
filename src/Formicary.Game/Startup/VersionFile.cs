using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Formicary.Engine.Resources;

namespace Formicary.Game.Startup;

/// <summary>
/// The version manifest "Version.txt": a JSON object whose member "resources" maps each content file's
/// name to "STAMP_LENGTH". Read here into a tree and the files' values in manifest order; names from a
/// server are checked here before any path is made of them.
/// </summary>
public static class VersionFile
{
    public const string FileName = "Version.txt";
    public const string ResourcesName = "resources";

    /// <summary>
    /// Parses a manifest text into its tree and fills <paramref name="values"/> with the members of
    /// "resources" in order (a name given twice keeps its first place and takes the later value).
    /// Returns why the text is not a manifest, or none. "resources" may be empty.
    /// </summary>
    public static string? Parse(string text, OrderedDictionary<string, string> values, out JsonObject? tree)
    {
        tree = null;
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object) return "not a JSON object";
            var root = new JsonObject();
            JsonObject? resources = null;
            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (member.Name != ResourcesName)
                {
                    root[member.Name] = JsonNode.Parse(member.Value.GetRawText());
                    continue;
                }
                if (member.Value.ValueKind != JsonValueKind.Object) return $"\"{ResourcesName}\" is not an object";
                resources = new JsonObject();
                foreach (var file in member.Value.EnumerateObject())
                    resources[file.Name] = file.Value.ValueKind == JsonValueKind.String ? file.Value.GetString() : file.Value.GetRawText();
                root[ResourcesName] = resources;
            }
            if (resources == null) return $"no \"{ResourcesName}\"";
            foreach (var (name, value) in resources) values[name] = value!.GetValue<string>();
            tree = root;
            return null;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            values.Clear();
            return "not JSON: " + e.Message;
        }
    }

    /// <summary>
    /// The manifest as compact UTF-8 JSON: the members of <paramref name="tree"/> with "resources" holding
    /// exactly <paramref name="values"/>, in their order.
    /// </summary>
    public static byte[] Write(JsonObject? tree, OrderedDictionary<string, string> values)
    {
        var root = new JsonObject();
        if (tree != null)
            foreach (var (name, node) in tree)
                if (name != ResourcesName) root[name] = node?.DeepClone();
        var resources = new JsonObject();
        foreach (var (name, value) in values) resources[name] = value;
        root[ResourcesName] = resources;
        return new UTF8Encoding(false).GetBytes(root.ToJsonString());
    }

    /// <summary>
    /// Why a file name from a manifest cannot be a content file, or none: it must stay inside the content
    /// folder on every system ("a/b" is a file b in a subfolder a), so "..", ".", empty parts, absolute
    /// paths, drive letters, backslashes and control characters are refused, as is the manifest itself.
    /// </summary>
    public static string? NameProblem(string name)
    {
        if (name.Length == 0) return "an empty name";
        if (name.Contains('\\')) return "a backslash";
        if (name.Contains(':')) return "a drive or stream name";
        if (name.StartsWith('/') || Path.IsPathRooted(name)) return "an absolute path";
        foreach (var c in name)
            if (char.IsControl(c)) return "a control character";
        foreach (var part in name.Split('/'))
            if (part is "" or "." or "..") return "a path part \"" + part + "\"";
        if (name == FileName) return "the manifest's own name";
        return null;
    }

    /// <summary>The full path of a content file, or none when the name leaves <paramref name="folder"/>.</summary>
    public static string? PathIn(string folder, string name)
    {
        if (NameProblem(name) != null) return null;
        var root = Path.GetFullPath(folder);
        if (!Path.EndsInDirectorySeparator(root)) root += Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(root, name));
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>Whether a stamp is a content hash this game can check (a SHA-256 in lower-case hex).</summary>
    public static bool IsContentHash(string stamp) =>
        stamp.Length == 64 && stamp.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    /// <summary>The length a manifest value gives, or none when the value is not "STAMP_LENGTH".</summary>
    public static long? Length(string value) => ContentStamp.TryParse(value, out _, out var length) ? length : null;
}

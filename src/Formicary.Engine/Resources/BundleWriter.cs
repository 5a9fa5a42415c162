/*
 * Collects assets in memory and writes them out as one zip archive that AssetBundle can open. The
 * typed Add methods turn their input into bytes and end in the private Add, which checks the name
 * and queues the entry. AddTemplate also records which assets the template's JSON refers to.
 * ToBytes writes the queue in the order of the calls and leaves it unchanged, so more can be added
 * afterwards.
 */
using System.IO.Compression;
using System.Text;
using Formicary.Engine.Core;

namespace Formicary.Engine.Resources;

/// <summary>
/// Builds a bundle archive. Entries: "name.txt" (or .json) text assets, "name.png" sprites, "name.wav"
/// clips, "name.template" templates and "AssetBundleManifest.manifest" in the manifest bundle. The same
/// calls in the same order give the same bytes: entry times are fixed.
/// </summary>
public sealed class BundleWriter
{
    static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Holds the callers' arrays themselves, so a PNG or WAV array must not change before ToBytes.
    /// </summary>
    readonly List<(string Entry, byte[] Bytes)> files = new();
    readonly HashSet<string> assetNames = new(StringComparer.Ordinal);
    readonly SortedSet<string> assetReferences = new(StringComparer.Ordinal);

    public BundleWriter(string name)
    {
        // The set of invalid characters depends on the platform, so a name accepted on one system
        // can be refused on another.
        if (name.Length == 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw new ArgumentException($"\"{name}\" cannot name a bundle file.");
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyCollection<string> AssetNames => assetNames;

    /// <summary>Every "bundle:asset" that the templates of this bundle refer to.</summary>
    public IReadOnlyCollection<string> AssetReferences => assetReferences;

    public void AddText(string assetName, string text, string extension = AssetKinds.Text) =>
        Add(assetName, extension, new UTF8Encoding(false).GetBytes(text));

    public void AddPng(string assetName, byte[] png) => Add(assetName, AssetKinds.Png, png);

    public void AddWav(string assetName, byte[] wav) => Add(assetName, AssetKinds.Wav, wav);

    public void AddClip(string assetName, AudioClip clip) => AddWav(assetName, clip.ToWav());

    /// <summary>Stores a live or dormant hierarchy as a template (see <see cref="TemplateWriter"/>).</summary>
    public void AddTemplate(string assetName, SceneObject root, Func<object, string?>? assetNames = null)
    {
        var text = TemplateWriter.Write(root, assetNames);
        Add(assetName, AssetKinds.Template, new UTF8Encoding(false).GetBytes(text));
        // Runs after Add, so a template refused for its name leaves no references behind.
        CollectReferences(System.Text.Json.Nodes.JsonNode.Parse(text));
    }

    public void AddManifest(AssetBundleManifest manifest) =>
        Add(AssetBundleManifest.AssetName, AssetKinds.Manifest, new UTF8Encoding(false).GetBytes(manifest.ToJson()));

    public byte[] ToBytes()
    {
        var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (entry, bytes) in files)
            {
                var e = zip.CreateEntry(entry, CompressionLevel.Optimal);
                // A new entry otherwise carries the current time. It must be set before the entry
                // is opened for writing.
                e.LastWriteTime = EntryTime;
                using var s = e.Open();
                s.Write(bytes);
            }
        }
        // Disposing the archive writes its central directory, so the bytes are taken only after
        // the block.
        return buffer.ToArray();
    }

    void CollectReferences(System.Text.Json.Nodes.JsonNode? node)
    {
        switch (node)
        {
            case System.Text.Json.Nodes.JsonObject o:
                // Matches at any depth, since children are visited too; a "$asset" that is not a
                // string throws.
                if (o["$asset"] is { } a) assetReferences.Add(a.GetValue<string>());
                foreach (var (_, child) in o) CollectReferences(child);
                break;
            case System.Text.Json.Nodes.JsonArray list:
                foreach (var child in list) CollectReferences(child);
                break;
        }
    }

    void Add(string assetName, string extension, byte[] bytes)
    {
        if (assetName.Length == 0 || assetName.Contains('\\') || assetName.Split('/').Any(p => p is "" or "." or ".."))
            throw new ArgumentException($"\"{assetName}\" cannot name an asset of bundle {Name}.");
        // The extension does not count: "icon" cannot be both a text and a PNG, because
        // AssetBundle looks assets up without it and keeps just the first.
        if (!assetNames.Add(assetName)) throw new ArgumentException($"Bundle {Name} already holds an asset {assetName}.");
        files.Add((assetName + extension, bytes));
    }
}

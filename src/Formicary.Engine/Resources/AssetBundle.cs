using System.IO.Compression;
using System.Runtime.CompilerServices;
using Formicary.Engine.Hosting;
using Formicary.Engine.Services;

namespace Formicary.Engine.Resources;

/// <summary>
/// A content bundle: a zip archive whose entries are assets, each named by its entry name without the
/// extension; the extension gives the kind (see <see cref="BundleWriter"/>). The archive is read into
/// memory when opened, so the file can be replaced while the bundle is in use. Assets decode on first
/// load and are kept.
/// </summary>
public sealed class AssetBundle
{
    // The asset each decoded object came from, for whichever host decoded it.
    static readonly ConditionalWeakTable<object, string> origins = new();

    readonly Dictionary<string, (string Entry, string Extension)> entries = new(StringComparer.Ordinal);
    readonly Dictionary<string, object?> decoded = new(StringComparer.Ordinal);
    readonly ZipArchive archive;
    readonly Dictionary<string, AssetBundle> openIn;

    AssetBundle(string name, ZipArchive archive, Dictionary<string, AssetBundle> openIn)
    {
        Name = name;
        this.archive = archive;
        this.openIn = openIn;
        foreach (var e in archive.Entries)
        {
            if (e.FullName.EndsWith('/')) continue;
            var ext = Path.GetExtension(e.FullName);
            var asset = e.FullName[..^ext.Length];
            entries.TryAdd(asset, (e.FullName, ext));
        }
    }

    public string Name { get; }

    /// <summary>Opens the bundle file; its name is the file name. Null with an error line when it is missing or not a bundle.</summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Bundle {path} cannot be opened: {e.Message}");
            return null;
        }
        return LoadFromMemory(Path.GetFileName(path), bytes);
    }

    public static AssetBundle? LoadFromMemory(string name, byte[] bytes)
    {
        try
        {
            var loaded = EngineContext.Current.OpenBundles;
            var bundle = new AssetBundle(name, new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read), loaded);
            loaded[name] = bundle;
            return bundle;
        }
        catch (InvalidDataException e)
        {
            Log.Error($"Bundle {name} is not a bundle archive: {e.Message}");
            return null;
        }
    }

    /// <summary>The current host's open bundle of that name, if any: templates resolve their asset references through it.</summary>
    public static AssetBundle? GetLoaded(string name) => EngineContext.Current.OpenBundles.TryGetValue(name, out var b) ? b : null;

    /// <summary>The "bundle:asset" name an asset was loaded under, if it came from a bundle.</summary>
    public static string? ReferenceOf(object asset) => origins.TryGetValue(asset, out var r) ? r : null;

    public bool Contains(string assetName) => entries.ContainsKey(assetName);

    public string[] GetAllAssetNames() => entries.Keys.ToArray();

    /// <summary>The asset of that name, whatever its kind, or null.</summary>
    public object? LoadAsset(string assetName) => LoadAsset(assetName, typeof(object));

    /// <summary>The asset of that name if it is a <typeparamref name="T"/>, else null.</summary>
    public T? LoadAsset<T>(string assetName) where T : class => LoadAsset(assetName, typeof(T)) as T;

    public object? LoadAsset(string assetName, Type type)
    {
        if (!entries.TryGetValue(assetName, out var e)) return null;
        if (!AssetKinds.Accepts(e.Extension, type)) return null;
        if (!decoded.TryGetValue(assetName, out var asset))
        {
            var reference = Name + ":" + assetName;
            var bytes = ReadEntry(reference, e.Entry);
            asset = bytes == null ? null : AssetKinds.Decode(reference, e.Extension, bytes, ResolveReference);
            decoded[assetName] = asset;
            if (asset != null) origins.AddOrUpdate(asset, reference);
        }
        return type.IsInstanceOfType(asset) ? asset : null;
    }

    /// <summary>Closes the bundle; assets already loaded stay usable.</summary>
    public void Unload()
    {
        if (openIn.TryGetValue(Name, out var b) && b == this) openIn.Remove(Name);
        archive.Dispose();
    }

    /// <summary>Closes every bundle the current host has open.</summary>
    public static void UnloadAll()
    {
        foreach (var b in EngineContext.Current.OpenBundles.Values.ToArray()) b.Unload();
    }

    /// <summary>The largest asset a bundle may hold; the largest the game ships is far below it.</summary>
    public const int MaxAssetBytes = 64 << 20;

    /// <summary>The stored bytes of an entry; null with an error line when they are damaged.</summary>
    byte[]? ReadEntry(string reference, string entryName)
    {
        try
        {
            var entry = archive.GetEntry(entryName)!;
            // The length is the archive's word: a damaged one must not size the buffer.
            if (entry.Length is < 0 or > MaxAssetBytes) throw new InvalidDataException($"its stored length {entry.Length} is not from 0 to {MaxAssetBytes}");
            using var stream = entry.Open();
            var bytes = new MemoryStream((int)entry.Length);
            stream.CopyTo(bytes);
            if (bytes.Length != entry.Length) throw new InvalidDataException($"it holds {bytes.Length} bytes, not the {entry.Length} stored");
            return bytes.ToArray();
        }
        catch (InvalidDataException e)
        {
            Log.Error($"Asset {reference} cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Resolves a template's "bundle:asset" reference among the open bundles.</summary>
    internal static object? ResolveReference(string bundle, string asset) => GetLoaded(bundle)?.LoadAsset(asset);
}

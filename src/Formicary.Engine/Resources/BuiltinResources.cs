using Formicary.Engine.Hosting;
using Formicary.Engine.Services;

namespace Formicary.Engine.Resources;

/// <summary>
/// Resources that come with the application, loaded by path ("UIPrefab/GreyImage", "Version"). They live
/// as files under <see cref="Root"/> (by default the folder "BuiltinResources" in the persistent data
/// folder, where the content builder puts them), the path plus an extension that gives the kind (as in
/// bundles: .template, .png, .wav, .txt, .json, .bytes); code may also register objects under a path.
/// Every load reads afresh: callers that want to keep a resource keep it.
/// </summary>
public static class BuiltinResources
{
    public const string FolderName = "BuiltinResources";

    static EngineContext Context => EngineContext.Current;

    public static string Root
    {
        get => Context.BuiltinRoot ?? Path.Combine(Application.PersistentDataPath, FolderName);
        set => Context.BuiltinRoot = value == null ? null : Path.GetFullPath(value);
    }

    /// <summary>Makes an object built by code loadable under <paramref name="path"/>.</summary>
    public static void Register(string path, object resource) => Context.BuiltinRegistered[path] = resource;

    public static void Unregister(string path) => Context.BuiltinRegistered.Remove(path);

    /// <summary>Forgets registrations and a set root.</summary>
    public static void Reset()
    {
        Context.BuiltinRegistered.Clear();
        Context.BuiltinRoot = null;
    }

    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    /// <summary>The resource at <paramref name="path"/> of type <paramref name="type"/>, or null.</summary>
    public static object? Load(string path, Type type)
    {
        if (Context.BuiltinRegistered.TryGetValue(path, out var r)) return type.IsInstanceOfType(r) ? r : null;
        if (!IsSafe(path)) return null;
        var basePath = Path.Combine(Root, path);
        foreach (var ext in AssetKinds.Known)
        {
            if (!AssetKinds.Accepts(ext, type)) continue;
            var file = basePath + ext;
            if (!File.Exists(file)) continue;
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Built-in resource {path} cannot be read: {e.Message}");
                return null;
            }
            var asset = AssetKinds.Decode("resource:" + path, ext, bytes, AssetBundle.ResolveReference);
            return type.IsInstanceOfType(asset) ? asset : null;
        }
        return null;
    }

    // A path names a file below the root, never one outside it.
    static bool IsSafe(string path) =>
        path.Length > 0 && !Path.IsPathRooted(path) && !path.Contains('\\') && !path.Contains(':')
        && path.Split('/').All(p => p is not ("" or "." or ".."));
}

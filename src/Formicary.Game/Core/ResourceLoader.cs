
using Formicary.Engine.Resources;

namespace Formicary.Game.Core;

/// <summary>
/// Loads built-in resources by path and, for a cache level above 0, keeps them (even a failed load)
/// until that level, or everything with level 0, is disposed.
/// </summary>
public static class ResourceLoader
{
    static readonly Dictionary<string, object?> objectPool = new();
    static readonly Dictionary<int, List<(object? Resource, string Path)>> objectLevelPool = new();

    public static T? Load<T>(string path, int cacheLevel) where T : class
    {
        // A cached entry of another type is a caller's mistake: the cast throws.
        if (objectPool.TryGetValue(path, out var cached)) return (T?)cached;
        var resource = BuiltinResources.Load<T>(path);
        if (cacheLevel <= 0) return resource;
        objectPool[path] = resource;
        if (!objectLevelPool.TryGetValue(cacheLevel, out var list))
        {
            list = new List<(object?, string)>();
            objectLevelPool[cacheLevel] = list;
        }
        list.Add((resource, path));
        return resource;
    }

    public static void Dispose(int cacheLevel)
    {
        if (cacheLevel == 0)
        {
            objectPool.Clear();
            objectLevelPool.Clear();
            return;
        }
        if (!objectLevelPool.TryGetValue(cacheLevel, out var list)) return;
        foreach (var (_, path) in list) objectPool.Remove(path);
        objectLevelPool.Remove(cacheLevel);
    }
}

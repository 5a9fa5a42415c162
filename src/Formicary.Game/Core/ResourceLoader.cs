using Formicary.Engine.Hosting;
using Formicary.Engine.Resources;

namespace Formicary.Game.Core;

/// <summary>
/// Loads built-in resources by path and, for a cache level above 0, keeps them (even a failed load)
/// until that level, or everything with level 0, is disposed. The cache belongs to the current host.
/// </summary>
public static class ResourceLoader
{
    public static T? Load<T>(string path, int cacheLevel) where T : class
    {
        var cache = Cache.Current;
        // A cached entry of another type is a caller's mistake: the cast throws.
        if (cache.objectPool.TryGetValue(path, out var cached)) return (T?)cached;
        var resource = BuiltinResources.Load<T>(path);
        if (cacheLevel <= 0) return resource;
        cache.objectPool[path] = resource;
        if (!cache.objectLevelPool.TryGetValue(cacheLevel, out var list))
        {
            list = new List<(object?, string)>();
            cache.objectLevelPool[cacheLevel] = list;
        }
        list.Add((resource, path));
        return resource;
    }

    public static void Dispose(int cacheLevel)
    {
        var cache = Cache.Current;
        if (cacheLevel == 0)
        {
            cache.objectPool.Clear();
            cache.objectLevelPool.Clear();
            return;
        }
        if (!cache.objectLevelPool.TryGetValue(cacheLevel, out var list)) return;
        foreach (var (_, path) in list) cache.objectPool.Remove(path);
        cache.objectLevelPool.Remove(cacheLevel);
    }

    sealed class Cache
    {
        public readonly Dictionary<string, object?> objectPool = new();
        public readonly Dictionary<int, List<(object? Resource, string Path)>> objectLevelPool = new();

        public static Cache Current => ServiceRegistry.Current.GetOrAdd(static () => new Cache());
    }
}

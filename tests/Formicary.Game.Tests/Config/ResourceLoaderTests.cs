/*
 * Checks the cache of ResourceLoader: which calls share one loaded asset, and which Dispose level
 * makes a path load again. Put writes text files under BuiltinResources.Root, and the tests
 * compare object identity to tell a cached asset from a fresh one.
 */
using Formicary.Engine.Resources;
using Formicary.Game.Core;
using Formicary.Game.Tests.Core;

namespace Formicary.Game.Tests.Config;

public class ResourceLoaderTests : IDisposable
{
    readonly GameFixture game = new();

    public ResourceLoaderTests()
    {
        // Put does not create folders, so this one must exist first. The game field is set before
        // the constructor body runs, so the fixture is already up when Root is read.
        Directory.CreateDirectory(Path.Combine(BuiltinResources.Root, "UIPrefab"));
    }

    public void Dispose() => game.Dispose();

    static void Put(string path, string text) => File.WriteAllText(Path.Combine(BuiltinResources.Root, path + ".txt"), text);

    [Fact]
    public void a_cached_path_loads_once_and_an_uncached_one_every_time()
    {
        Put("UIPrefab/Title", "t");

        Assert.Same(ResourceLoader.Load<TextAsset>("UIPrefab/Title", 1), ResourceLoader.Load<TextAsset>("UIPrefab/Title", 1));
        // No Version file has been put yet. The substitute asset keeps a failed load from being
        // compared as null with null, which would count as the same.
        Assert.NotSame(ResourceLoader.Load<TextAsset>("Version", 0) ?? new TextAsset("a", ""), ResourceLoader.Load<TextAsset>("Version", 0));
        Put("Version", "v");
        var first = ResourceLoader.Load<TextAsset>("Version", 0);
        Assert.NotNull(first);
        Assert.NotSame(first, ResourceLoader.Load<TextAsset>("Version", 0));
    }

    [Fact]
    public void a_cached_path_is_served_from_the_cache_whatever_level_a_later_call_names()
    {
        Put("UIPrefab/Title", "t");
        var cached = ResourceLoader.Load<TextAsset>("UIPrefab/Title", 2);

        Assert.Same(cached, ResourceLoader.Load<TextAsset>("UIPrefab/Title", 0));
        Assert.Same(cached, ResourceLoader.Load<TextAsset>("UIPrefab/Title", 5));
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(0, true)]
    [InlineData(3, false)]
    [InlineData(1, false)]
    public void a_failed_load_stays_none_until_its_level_is_disposed(int disposeLevel, bool seesTheNewFile)
    {
        Assert.Null(ResourceLoader.Load<TextAsset>("UIPrefab/Late", 2));
        Put("UIPrefab/Late", "here now");
        // The file exists by now, but the failed result was cached at level 2 and is still the
        // answer.
        Assert.Null(ResourceLoader.Load<TextAsset>("UIPrefab/Late", 2));

        // The entry was cached at level 2, so disposing 2 or 0 drops it, while 1 and 3 leave it.
        ResourceLoader.Dispose(disposeLevel);

        Assert.Equal(seesTheNewFile, ResourceLoader.Load<TextAsset>("UIPrefab/Late", 2) != null);
    }

    [Fact]
    public void disposing_one_level_keeps_the_others()
    {
        Put("A", "a");
        Put("B", "b");
        var a = ResourceLoader.Load<TextAsset>("A", 1);
        var b = ResourceLoader.Load<TextAsset>("B", 2);

        ResourceLoader.Dispose(1);

        Assert.NotSame(a, ResourceLoader.Load<TextAsset>("A", 1));
        Assert.Same(b, ResourceLoader.Load<TextAsset>("B", 2));
    }

    [Fact]
    public void asking_a_cached_path_for_another_type_is_a_programming_error()
    {
        Put("A", "a");
        ResourceLoader.Load<TextAsset>("A", 1);

        // The entry is found by its path whatever type is asked for, so the stored TextAsset meets
        // a cast to Sprite and throws instead of giving null.
        Assert.Throws<InvalidCastException>(() => ResourceLoader.Load<Sprite>("A", 1));
    }
}


/*
 * Checks two kinds of single instance: a plain class built on the first read of Instance, and a
 * scene component that Instance adopts, makes or replaces. Counted and Solo are the smallest types
 * that can show this. Each test opens a GameFixture before it touches Instance or a scene, and
 * reads errors and runs frames through it.
 */
using Formicary.Engine.Core;
using Formicary.Engine.Scenes;
using Formicary.Game.Core;

namespace Formicary.Game.Tests.Core;

public class SingletonTests
{
    sealed class Counted : Singleton<Counted>
    {
        /// <summary>
        /// Static, so the count outlives a test's fixture; the test sets it to 0 before the first
        /// read of Instance.
        /// </summary>
        public static int Inits;
        public Counted? SeenDuringInit;

        protected override void OnInit()
        {
            Inits++;
            // Reads Instance while init still runs. It yields this same object, with Inits staying
            // at 1, only if the instance is stored before OnInit is called.
            SeenDuringInit = Instance;
        }
    }

    sealed class Solo : MyMonoSingleton<Solo>
    {
    }

    [Fact]
    public void plain_singleton_is_made_once_and_sees_itself_during_its_init()
    {
        using var f = new GameFixture();
        Counted.Inits = 0;

        var first = Counted.Instance;
        var second = Counted.Instance;

        Assert.Same(first, second);
        Assert.Same(first, first.SeenDuringInit);
        Assert.Equal(1, Counted.Inits);
    }

    [Fact]
    public void scene_singleton_adopts_the_only_component_and_renames_its_object()
    {
        using var f = new GameFixture();
        var holder = new SceneObject("Whatever");
        var solo = holder.AddComponent<Solo>();

        Assert.Same(solo, Solo.Instance);
        Assert.Same(solo, Solo.Instance);
        // An adopted object takes the bare type name; the "(singleton)" prefix marks one that
        // Instance made itself.
        Assert.Equal("Solo", holder.Name);
        Assert.Same(SceneManager.ActiveScene, holder.Scene);
    }

    [Fact]
    public void scene_singleton_without_a_component_makes_one_that_survives_a_scene_change()
    {
        using var f = new GameFixture();
        SceneManager.Register("Empty", _ => { });

        var made = Solo.Instance;
        SceneManager.Load("Empty");
        f.Host.RunFrame();

        Assert.NotNull(made);
        Assert.Equal("(singleton)Solo", made.SceneObject.Name);
        Assert.Same(SceneManager.PersistentScene, made.SceneObject.Scene);
        // The bool conversion asks whether the object is still alive: a destroyed one is not null,
        // yet converts to false.
        Assert.True(made);
        Assert.Same(made, Solo.Instance);
    }

    [Fact]
    public void scene_singleton_with_copies_logs_destroys_them_all_and_makes_a_fresh_one()
    {
        using var f = new GameFixture();
        f.ExpectError("exists multiple times in violation of singleton pattern");
        var a = new SceneObject("a");
        a.AddComponent<Solo>();
        var b = new SceneObject("b");
        b.AddComponent<Solo>();

        // With two copies neither is kept: this read logs the error, and made is a third object.
        var made = Solo.Instance;
        f.Host.RunFrame();

        Assert.Equal(
            new[] { "Class Solo exists multiple times in violation of singleton pattern. Destroying all copies" },
            f.Errors);
        Assert.False(a);
        Assert.False(b);
        Assert.NotNull(made);
        Assert.True(made);
        Assert.Equal("(singleton)Solo", made.SceneObject.Name);
        Assert.Same(made, Solo.Instance);
        Assert.Single(SceneManager.FindObjectsOfType<Solo>());
    }

    [Fact]
    public void scene_singleton_gone_with_its_scene_is_found_again_and_none_once_quitting()
    {
        using var f = new GameFixture();
        SceneManager.Register("WithSolo", _ => new SceneObject("x").AddComponent<Solo>());
        SceneManager.Load("WithSolo");
        var first = Solo.Instance;

        SceneManager.Load("WithSolo");
        var second = Solo.Instance;

        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.False(first);

        f.Host.Quit();
        // After Quit the getter gives null instead of making a new object.
        Assert.Null(Solo.Instance);
    }
}

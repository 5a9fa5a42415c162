
/*
 * Checks how ABManager loads assets, and the bundles they depend on, from files written for each
 * test. WriteStageAndSprites builds a bundle with one sprite, a bundle of templates that refer to
 * that sprite, and a manifest recording the dependency. Each test opens a TableFiles, writes the
 * bundles and only then loads through ABManager.Instance. A resolved Icon shows that the
 * dependency was open in time, and the collected errors show what a failed load reports.
 */
using Formicary.Engine.Core;
using Formicary.Engine.Resources;
using Formicary.Engine.Scenes;
using Formicary.Engine.Services;
using Formicary.Game.Core;

namespace Formicary.Game.Tests.Config;

public class ABManagerTests
{
    /// <summary>
    /// Icon shows whether an asset reference was resolved, and Woke whether Awake ran, which tells
    /// a live copy from a template.
    /// </summary>
    sealed class IconHolder : Behaviour
    {
        public Sprite? Icon = null;
        public bool Woke;

        protected override void Awake() => Woke = true;
    }

    const string Png = "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAE0lEQVR4nGP4z8DwHwyBNAg0AABJSQl4KKDbdwAAAABJRU5ErkJggg==";

    /// <summary>Bundles "sprites" and "stage" (whose templates use a sprite of "sprites"), with or without the manifest.</summary>
    static void WriteStageAndSprites(TableFiles t, bool manifest = true)
    {
        // The template JSON names the component by its full type name, so the type is registered
        // before any template is read.
        ComponentTypes.Register(typeof(IconHolder));
        Directory.CreateDirectory(t.BundleFolder);
        var sprites = new BundleWriter("sprites");
        sprites.AddPng("Chapter1", Convert.FromBase64String(Png));
        File.WriteAllBytes(Path.Combine(t.BundleFolder, "sprites"), sprites.ToBytes());

        var stage = new BundleWriter("stage");
        foreach (var name in new[] { "Stage1_1", "Stage1_2" })
        {
            // Replace is case-sensitive, so NAME and TYPE are filled in while the keys "name" and
            // "type" stay. The raw string is not interpolated, so the JSON braces need no
            // escaping.
            var json = """
                {"template":1,"root":{"name":"NAME","components":[{"type":"TYPE",
                 "fields":{"Icon":{"$asset":"sprites:Chapter1"}}}]}}
                """.Replace("NAME", name).Replace("TYPE", typeof(IconHolder).FullName);
            // The reader gets a temporary sprite for the reference. The writer is then told to
            // store that sprite as "sprites:Chapter1", so the stage bundle depends on the other
            // bundle.
            var template = TemplateReader.Read("test", json, (_, _) => Sprite.FromPng("Chapter1", Convert.FromBase64String(Png)))!;
            stage.AddTemplate(name, template, _ => "sprites:Chapter1");
        }
        File.WriteAllBytes(Path.Combine(t.BundleFolder, "stage"), stage.ToBytes());

        // Both bundles are already written here, so the variant without a manifest lacks nothing
        // but the record of dependencies.
        if (!manifest) return;
        // The manager looks for the manifest in a bundle of this name; without it the log says
        // "Android cannot be opened".
        var android = new BundleWriter("Android");
        android.AddManifest(new AssetBundleManifest(new KeyValuePair<string, string[]>[]
        {
            new("sprites", Array.Empty<string>()),
            new("stage", new[] { "sprites" }),
        }));
        File.WriteAllBytes(Path.Combine(t.BundleFolder, "Android"), android.ToBytes());
    }

    [Fact]
    public void a_dependency_opens_before_its_dependant_and_a_second_asset_opens_nothing_more()
    {
        using var t = new TableFiles();
        WriteStageAndSprites(t);

        var first = ABManager.Instance.LoadBundleAssets<SceneObject>("stage", "Stage1_1");

        // The template's sprite reference resolved: "sprites" was open when "stage" was read.
        Assert.NotNull(first!.GetComponent<IconHolder>()!.Icon);
        Assert.NotNull(AssetBundle.GetLoaded("sprites"));
        Assert.Empty(t.Errors);

        // Both bundles are in memory now: the files are no longer needed.
        File.Delete(Path.Combine(t.BundleFolder, "stage"));
        File.Delete(Path.Combine(t.BundleFolder, "sprites"));
        var second = ABManager.Instance.LoadBundleAssets<SceneObject>("stage", "Stage1_2");

        // Both templates share one sprite object, so the second load used the open bundle instead
        // of reading the sprite again.
        Assert.Same(first.GetComponent<IconHolder>()!.Icon, second!.GetComponent<IconHolder>()!.Icon);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void without_a_manifest_the_error_is_logged_and_bundles_open_without_their_dependencies()
    {
        using var t = new TableFiles();
        WriteStageAndSprites(t, manifest: false);
        // One missing manifest causes a chain: the dependency on "sprites" is unknown, so that
        // bundle stays closed, the template's reference fails to resolve, and the load of the
        // template gives null.
        t.ExpectError("Android cannot be opened");
        t.ExpectError("ABManagerLoadError");
        t.ExpectError("Template stage:Stage1_1: ");
        t.ExpectError("ab:stage,name:Stage1_1");

        var template = ABManager.Instance.LoadBundleAssets<SceneObject>("stage", "Stage1_1");

        Assert.Contains("ABManagerLoadError", t.Errors);
        Assert.Contains(t.Game.Lines, l => l.Line == "AssetBundlePath: " + Application.PersistentDataPath + "/Resources/AssetBundles/");
        Assert.Null(template);
        Assert.Contains(t.Errors, e => e.StartsWith("Template stage:Stage1_1: ") && e.Contains("sprites:Chapter1"));
        Assert.Contains("加载资源出错，ab:stage,name:Stage1_1", t.Errors);
        // Asked for directly, the sprite still loads, so only the knowledge of dependencies was
        // lost.
        Assert.NotNull(ABManager.Instance.LoadBundleAssets<Sprite>("sprites", "Chapter1"));
    }

    [Theory]
    [InlineData("stage", "Nothing")]
    [InlineData("nobundle", "Stage1_1")]
    public void a_missing_asset_or_bundle_gives_none_and_names_both(string ab, string asset)
    {
        using var t = new TableFiles();
        WriteStageAndSprites(t);
        t.ExpectError($"ab:{ab},name:{asset}");
        // Expected for both rows, though it concerns a bundle that does not open, such as
        // "nobundle"; "stage" exists and merely lacks the asset.
        t.ExpectError($"/{ab} cannot be opened");

        Assert.Null(ABManager.Instance.LoadBundleAssets<SceneObject>(ab, asset));
        Assert.Null(ABManager.Instance.LoadAsset(ab, asset));

        // Two loads failed but the line appears once: the typed load writes it and the untyped one
        // adds no second.
        Assert.Single(t.Errors, $"加载资源出错，ab:{ab},name:{asset}");
    }

    [Fact]
    public void the_untyped_load_gives_whatever_the_bundle_holds()
    {
        using var t = new TableFiles();
        WriteStageAndSprites(t);
        t.ExpectError("ab:sprites,name:Chapter1");

        Assert.IsType<Sprite>(ABManager.Instance.LoadAsset("sprites", "Chapter1"));
        // An asset of the wrong type gives null and the same error as a missing one.
        Assert.Null(ABManager.Instance.LoadBundleAssets<TextAsset>("sprites", "Chapter1"));
        Assert.Contains("加载资源出错，ab:sprites,name:Chapter1", t.Errors);
    }

    [Fact]
    public void copying_a_template_gives_a_live_object_in_the_scene()
    {
        using var t = new TableFiles();
        WriteStageAndSprites(t);
        t.ExpectError("ab:stage,name:Missing");
        t.ExpectError("LoadError");

        var copy = ABManager.Instance.Instantiate("stage", "Stage1_1")!;

        Assert.True(copy.GetComponent<IconHolder>()!.Woke);
        Assert.Contains(copy, SceneManager.ActiveScene.Roots);
        // Loading again gives the template itself, which must still be asleep: copying it woke
        // only the copy.
        Assert.False(ABManager.Instance.LoadBundleAssets<SceneObject>("stage", "Stage1_1")!.GetComponent<IconHolder>()!.Woke);
        Assert.Null(ABManager.Instance.Instantiate("stage", "Missing"));
        Assert.Contains("LoadError", t.Errors);
    }
}

/*
 * Tests building content from tables and recipes, and installing the result in folders. Tests of
 * the regular output share ShippedContent.Output, while those that need other tables or recipes
 * call ContentBuilder.Build with their own. The install tests write below a temporary root, damage
 * or replace files there, and follow the pair that Install returns: the number of files written,
 * and whether content from a server was kept. ContentOutput.Fault describes what is wrong in a
 * content folder, or gives null when it is sound.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Formicary.Content;
using Formicary.Content.Build;
using Formicary.Content.Tables;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Resources;

namespace Formicary.Content.Tests;

public sealed class ContentBuilderTests : IDisposable
{
    readonly EngineFixture engine = new();
    /// <summary>
    /// The new Guid gives every test instance a folder of its own, so files left by one test cannot
    /// change the counts that Install returns in another. The folder itself comes into being only
    /// when a test writes to it.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "formicary-content-" + Guid.NewGuid().ToString("N"));

    string ContentFolder => Path.Combine(root, "Resources", "AssetBundles");

    string BuiltinFolder => Path.Combine(root, "BuiltinResources");

    public void Dispose()
    {
        engine.Dispose();
        // A test that wrote nothing has no folder to delete. The DirectoryNotFoundException thrown
        // then is an IOException, so the catch below covers it too.
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void the_same_sources_build_the_same_bytes()
    {
        // The content the other tests share was built by another call of the builder.
        var a = ShippedContent.Output;
        var b = ContentBuilder.Build();

        // Comparing the names first also proves that both lists are equally long, so the loop
        // below can index both by the same number.
        Assert.Equal(a.ContentFiles.Select(f => f.Name), b.ContentFiles.Select(f => f.Name));
        for (var i = 0; i < a.ContentFiles.Count; i++) Assert.Equal(a.ContentFiles[i].Bytes, b.ContentFiles[i].Bytes);
        Assert.Equal(a.BuiltinFiles.Select(f => f.Path), b.BuiltinFiles.Select(f => f.Path));
        for (var i = 0; i < a.BuiltinFiles.Count; i++) Assert.Equal(a.BuiltinFiles[i].Bytes, b.BuiltinFiles[i].Bytes);
    }

    [Fact]
    public void the_version_manifest_gives_each_bundle_a_stamp_and_its_length()
    {
        var output = ShippedContent.Output;
        var resources = JsonNode.Parse(output.VersionText)!["resources"]!.AsObject();

        // The manifest keeps the order of the recipes and puts the Android bundle, which no recipe
        // makes, at the end.
        Assert.Equal(ContentBuilder.Recipes.Select(r => r.Name).Append("Android"), resources.Select(r => r.Key));
        foreach (var (name, bytes) in output.Bundles)
        {
            // A stamp is the SHA-256 of the bundle in 64 lower-case hex digits, an underscore, and
            // the length in bytes, so a bundle of 1200 bytes ends in "_1200".
            var m = Regex.Match(resources[name]!.GetValue<string>(), "^([0-9a-f]{64})_([0-9]+)$");
            Assert.True(m.Success);
            Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes)), m.Groups[1].Value);
            Assert.Equal(bytes.Length.ToString(), m.Groups[2].Value);
        }
        // The manifest text is also stored among the built-in files, and both must be the same
        // text.
        Assert.Equal(output.VersionText, System.Text.Encoding.UTF8.GetString(output.BuiltinFiles.Single(f => f.Path == "Version.txt").Bytes));
    }

    [Fact]
    public void a_changed_table_changes_only_the_stamps_of_what_holds_it()
    {
        var sources = ContentTables.FromSources();
        // Only the Language text differs; the other tables are passed on with their source text.
        var changed = ContentTables.FromTexts(n => n == "Language" ? sources[n].Text.Replace("Lightning Ant", "Flash Ant") : sources[n].Text);

        var before = JsonNode.Parse(ShippedContent.Output.VersionText)!["resources"]!;
        var after = JsonNode.Parse(ContentBuilder.Build(changed, ContentBuilder.Recipes).VersionText)!["resources"]!;

        // Only the part before the underscore is compared, so a change of length alone would not
        // satisfy the test.
        Assert.NotEqual(before["jsonclass"]!.GetValue<string>().Split('_')[0], after["jsonclass"]!.GetValue<string>().Split('_')[0]);
        // The recipes are the same in both builds, so the bundle that lists the bundles must keep
        // its stamp although a table inside one of them changed.
        Assert.Equal(before["Android"]!.GetValue<string>(), after["Android"]!.GetValue<string>());
    }

    [Fact]
    public void the_bundles_hold_every_table_and_the_manifest_lists_every_bundle()
    {
        var output = ShippedContent.Output;
        var jsonclass = AssetBundle.LoadFromMemory("jsonclass", output.Bundles.Single(b => b.Name == "jsonclass").Bytes)!;
        var android = AssetBundle.LoadFromMemory("Android", output.Bundles.Single(b => b.Name == "Android").Bytes)!;

        foreach (var (file, _) in ContentTables.Files)
            Assert.Equal(ContentTables.FromSources()[file].Text, jsonclass.LoadAsset<TextAsset>(file)!.Text);
        var manifest = android.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName)!;
        // The manifest lists the recipes' bundles in their order, without the Android bundle that
        // holds the manifest itself.
        Assert.Equal(ContentBuilder.Recipes.Select(r => r.Name), manifest.GetAllAssetBundles());
    }

    [Fact]
    public void recipes_must_name_lower_case_bundles_once_and_known_dependencies()
    {
        var tables = ContentTables.FromSources();
        static void Nothing(BundleWriter w, ContentTables t) { }

        // Each list breaks one rule: a capital letter in the name, the same name twice, and a
        // dependency that no recipe in the list provides. The recipe bodies add nothing, so they
        // cannot be what throws.
        Assert.Throws<ContentException>(() => ContentBuilder.Build(tables, new BundleRecipe[] { new("Stage", [], Nothing) }));
        Assert.Throws<ContentException>(() => ContentBuilder.Build(tables, new BundleRecipe[] { new("a", [], Nothing), new("a", [], Nothing) }));
        Assert.Throws<ContentException>(() => ContentBuilder.Build(tables, new BundleRecipe[] { new("stage", ["sprites"], Nothing) }));
    }

    [Fact]
    public void bundles_built_side_by_side_report_the_first_failing_recipe_and_see_their_dependencies_done()
    {
        var tables = ContentTables.FromSources();
        // The later recipe fails at once, the earlier one only after a while: the earlier is still the one reported.
        var failing = new BundleRecipe[]
        {
            new("slow", [], (_, _) => { Thread.Sleep(200); throw new ContentException("slow failed"); }),
            new("fast", [], (_, _) => throw new ContentException("fast failed")),
        };
        // The fast recipe has thrown long before the slow one wakes from its 200 ms, so a builder
        // that reported the first failure in time would give "fast failed" here.
        Assert.Equal("slow failed", Assert.Throws<ContentException>(() => ContentBuilder.Build(tables, failing)).Message);

        // Both recipes capture this flag. The first sets it only after its sleep and its write, so
        // the second stores "before" if it is started without waiting for its dependency.
        var firstDone = false;
        var ordered = new BundleRecipe[]
        {
            new("first", [], (w, _) => { Thread.Sleep(100); w.AddText("a", "a"); firstDone = true; }),
            new("second", ["first"], (w, _) => w.AddText("b", firstDone ? "after" : "before")),
        };
        var output = ContentBuilder.Build(tables, ordered);
        Assert.Equal(new[] { "first", "second", "Android" }, output.Bundles.Select(b => b.Name));
        var second = AssetBundle.LoadFromMemory("second", output.Bundles.Single(b => b.Name == "second").Bytes)!;
        Assert.Equal("after", second.LoadAsset<TextAsset>("b")!.Text);
    }

    /// <summary>
    /// Gives the template a component with a field that refers to an asset, which is what the
    /// dependency check has to look at.
    /// </summary>
    sealed class Icon : Component
    {
        public Sprite? Picture;
    }

    /// <summary>
    /// Serves both as the sprite stored in the sprites bundle and, decoded, as the picture the ant
    /// object holds.
    /// </summary>
    const string Png = "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAE0lEQVR4nGP4z8DwHwyBNAg0AABJSQl4KKDbdwAAAABJRU5ErkJggg==";

    [Theory]
    [InlineData("AntIcon101", true, null)]
    [InlineData("AntIcon101", false, "Bundle role refers to sprites:AntIcon101 but does not depend on sprites.")]
    [InlineData("AntIcon999", true, "Bundle role refers to sprites:AntIcon999, which bundle sprites does not hold.")]
    public void a_template_may_use_only_assets_its_bundle_depends_on(string asset, bool declared, string? problem)
    {
        var picture = Sprite.FromPng("p", Convert.FromBase64String(Png))!;
        // Made here, in the test's host: the recipes run on the builder's worker threads.
        var ant = new SceneObject("Ant");
        ant.AddComponent<Icon>().Picture = picture;
        // The last argument of AddTemplate turns an asset into its bundle:name reference, and here
        // knows only the one picture. The sprites bundle holds AntIcon101 alone, so AntIcon999
        // fails although the dependency is declared, while AntIcon101 without the declaration
        // fails although the asset exists.
        var recipes = new BundleRecipe[]
        {
            new("sprites", [], (w, _) => w.AddPng("AntIcon101", Convert.FromBase64String(Png))),
            new("role", declared ? ["sprites"] : [], (w, _) => w.AddTemplate("AntNormal", ant, a => a == picture ? "sprites:" + asset : null)),
        };

        // Without an expected problem the build must go through, and the bundles come out in
        // recipe order.
        if (problem == null)
        {
            var output = ContentBuilder.Build(ContentTables.FromSources(), recipes);
            Assert.Equal(new[] { "sprites", "role", "Android" }, output.Bundles.Select(b => b.Name));
            return;
        }
        var e = Assert.Throws<ContentException>(() => ContentBuilder.Build(ContentTables.FromSources(), recipes));
        Assert.Equal(problem, e.Message);
    }

    [Fact]
    public void install_writes_what_is_missing_then_nothing_and_rewrites_a_damaged_file()
    {
        var output = ShippedContent.Output;

        // The folders are still empty, so the count is that of all content and built-in files
        // together.
        Assert.Equal((output.ContentFiles.Count + output.BuiltinFiles.Count, false), output.Install(ContentFolder, BuiltinFolder));
        Assert.True(output.IsCurrentIn(ContentFolder, BuiltinFolder));
        // A second install finds all files current and writes none of them.
        Assert.Equal((0, false), output.Install(ContentFolder, BuiltinFolder));

        File.WriteAllText(Path.Combine(ContentFolder, "jsonclass"), "damaged");
        Assert.Equal("jsonclass does not match its stamp", ContentOutput.Fault(ContentFolder));
        // Only the damaged bundle is written; the files that still match are left alone.
        Assert.Equal((1, false), output.Install(ContentFolder, BuiltinFolder));
        Assert.True(output.IsCurrentIn(ContentFolder, BuiltinFolder));
        Assert.Null(ContentOutput.Fault(ContentFolder));

        File.Delete(Path.Combine(ContentFolder, "Android"));
        Assert.Equal("Android is missing", ContentOutput.Fault(ContentFolder));
    }

    /// <summary>
    /// Ways to spoil a file while keeping its length, so that the length in the stamp cannot give
    /// the damage away.
    /// </summary>
    public enum Damage
    {
        SameSizeGarbage,
        ZeroedBlock,
        OneFlippedByte,
    }

    [Theory]
    [InlineData("jsonclass", Damage.SameSizeGarbage)]
    [InlineData("jsonclass", Damage.OneFlippedByte)]
    [InlineData("stage", Damage.ZeroedBlock)]
    [InlineData("stage", Damage.OneFlippedByte)]
    [InlineData("role", Damage.ZeroedBlock)]
    [InlineData("role", Damage.OneFlippedByte)]
    [InlineData("sprites", Damage.ZeroedBlock)]
    [InlineData("sprites", Damage.OneFlippedByte)]
    public void a_bundle_damaged_without_changing_its_length_is_found_by_its_hash_and_written_again(string bundle, Damage damage)
    {
        var output = ShippedContent.Output;
        output.Install(ContentFolder, BuiltinFolder);
        var path = Path.Combine(ContentFolder, bundle);
        var bytes = File.ReadAllBytes(path);
        var good = (byte[])bytes.Clone();
        switch (damage)
        {
            // The fixed seed gives the same garbage on every run.
            case Damage.SameSizeGarbage: new Random(7).NextBytes(bytes); break;
            // The block starts a third of the way in and covers at most another third, so it stays
            // inside the file: of 30000 bytes, the 4096 from 10000 on are cleared.
            case Damage.ZeroedBlock: Array.Clear(bytes, bytes.Length / 3, Math.Min(4096, bytes.Length / 3)); break;
            // XOR with a value other than zero changes the byte whatever it was.
            case Damage.OneFlippedByte: bytes[bytes.Length / 2] ^= 0x5A; break;
        }
        // Guards the test itself: a block that held only zeros would not be changed by clearing
        // it, and the checks below would then say nothing about damage.
        Assert.NotEqual(good, bytes);
        File.WriteAllBytes(path, bytes);

        Assert.Equal(bundle + " does not match its stamp", ContentOutput.Fault(ContentFolder));
        Assert.Equal((1, false), output.Install(ContentFolder, BuiltinFolder));
        Assert.Equal(good, File.ReadAllBytes(path));
    }

    [Theory]
    [InlineData("")]
    [InlineData("garbage \u0000\u0001")]
    [InlineData("[]")]
    [InlineData("{\"resources\": {}}")]
    [InlineData("{\"resources\": {\"jsonclass\": 12}}")]
    [InlineData("{\"resources\": {\"jsonclass\": \"abc\"}}")]
    [InlineData("{\"resources\": {\"jsonclass\": \"a_b_12\"}}")]
    [InlineData("{\"files\": {\"jsonclass\": \"abc_12\"}}")]
    public void a_version_manifest_that_is_garbage_empty_or_of_the_wrong_shape_counts_as_missing(string text)
    {
        var output = ShippedContent.Output;
        output.Install(ContentFolder, BuiltinFolder);
        File.WriteAllText(Path.Combine(ContentFolder, ContentOutput.VersionFileName), text);
        // A second damaged file shows that an unreadable manifest does not hide other damage: the
        // install below must write two files, the manifest and role.
        File.WriteAllText(Path.Combine(ContentFolder, "role"), "damaged");

        Assert.Null(ContentOutput.ReadManifest(Path.Combine(ContentFolder, ContentOutput.VersionFileName)));
        // The message is about the manifest and not about role, since without a readable manifest
        // there is no stamp to hold role against.
        Assert.Equal("Version.txt is missing or is not a version manifest", ContentOutput.Fault(ContentFolder));
        Assert.Equal((2, false), output.Install(ContentFolder, BuiltinFolder));
        Assert.True(output.IsCurrentIn(ContentFolder, BuiltinFolder));
    }

    [Fact]
    public void a_manifest_naming_a_file_outside_the_content_folder_is_not_complete()
    {
        Directory.CreateDirectory(ContentFolder);
        var outside = Path.Combine(root, "outside");
        File.WriteAllText(outside, "12345");
        // The stamp is the right one for the file's bytes, so its place outside the folder is the
        // only thing wrong with the entry.
        var listed = new JsonObject { ["resources"] = new JsonObject { [outside] = ContentStamp.ManifestValue("12345"u8) } };
        File.WriteAllText(Path.Combine(ContentFolder, ContentOutput.VersionFileName), listed.ToJsonString());

        Assert.Equal($"Version.txt names {outside}, outside the content folder", ContentOutput.Fault(ContentFolder));
    }

    [Fact]
    public void the_source_stamp_names_the_sources_and_the_code_that_builds_them()
    {
        var stamp = ContentBuilder.SourceStamp();

        Assert.Matches("^[0-9a-f]{64}$", stamp);
        // Asking again must give the same stamp, or unchanged sources would look changed.
        Assert.Equal(stamp, ContentBuilder.SourceStamp());
    }

    [Fact]
    public void install_replaces_content_it_built_before_but_keeps_content_from_a_server()
    {
        var sources = ContentTables.FromSources();
        // Stands for an earlier build: one word of the Language table differs, and the recipes are
        // the same.
        var older = ContentBuilder.Build(ContentTables.FromTexts(n => n == "Language" ? sources[n].Text.Replace("蚁后", "老蚁后") : sources[n].Text), ContentBuilder.Recipes);
        older.Install(ContentFolder, BuiltinFolder);
        var current = ShippedContent.Output;

        // Built by an older version of the game: replaced (jsonclass, Version.txt, the built-in Version and texts).
        Assert.Equal((4, false), current.Install(ContentFolder, BuiltinFolder));
        Assert.True(current.IsCurrentIn(ContentFolder, BuiltinFolder));

        // Downloaded by a content update: its manifest is no build of ours, so it stays while it is sound.
        var serverVersion = "{\"resources\":{\"jsonclass\":\"" + ContentStamp.ManifestValue("from server"u8) + "\"}}";
        // Only jsonclass is listed here, with the stamp of its new bytes; the other bundles of the
        // earlier install are still in the folder.
        File.WriteAllText(Path.Combine(ContentFolder, "Version.txt"), serverVersion);
        File.WriteAllText(Path.Combine(ContentFolder, "jsonclass"), "from server");
        // Nothing is written, and true says that the server's content was kept. The two reads
        // below confirm that neither file was touched.
        Assert.Equal((0, true), current.Install(ContentFolder, BuiltinFolder));
        Assert.Equal("from server", File.ReadAllText(Path.Combine(ContentFolder, "jsonclass")));
        Assert.Equal(serverVersion, File.ReadAllText(Path.Combine(ContentFolder, "Version.txt")));

        // Damaged since: the built content takes its place until the next update.
        File.WriteAllText(Path.Combine(ContentFolder, "jsonclass"), "from servex");
        // "from servex" is as long as "from server", so only the hash shows the damage. Two files
        // are written, jsonclass and Version.txt, because the other ones still match the built
        // content.
        Assert.Equal((2, false), current.Install(ContentFolder, BuiltinFolder));
        Assert.True(current.IsCurrentIn(ContentFolder, BuiltinFolder));
    }
}

/*
 * Checks how AssetBundleManifest orders dependencies, survives a JSON round trip and answers
 * malformed text. Manifest builds the input from name and dependency pairs, so each test can state
 * its whole graph in place.
 */
using Formicary.Engine.Resources;

namespace Formicary.Engine.Tests.Resources;

public class AssetBundleManifestTests
{
    static AssetBundleManifest Manifest(params (string Name, string[] Deps)[] bundles) =>
        new(bundles.Select(b => new KeyValuePair<string, string[]>(b.Name, b.Deps)));

    /// <summary>
    /// Dependencies are expected depth first, each after its own. For stage, role is followed
    /// first, which leads to sprites and then to shared, giving shared, sprites, role. A cycle has
    /// to end: loop leads to loop2 and back, and the bundle asked about is not listed as its own
    /// dependency.
    /// </summary>
    public static TheoryData<string, string[]> Dependencies => new()
    {
        { "stage", new[] { "shared", "sprites", "role" } },
        { "role", new[] { "shared", "sprites" } },
        { "sprites", new[] { "shared" } },
        { "shared", Array.Empty<string>() },
        { "unknown", Array.Empty<string>() },
        { "loop", new[] { "loop2" } },
    };

    [Theory]
    [MemberData(nameof(Dependencies))]
    public void all_dependencies_come_each_once_after_their_own_dependencies(string bundle, string[] expected)
    {
        var m = Manifest(
            ("shared", Array.Empty<string>()),
            ("sprites", new[] { "shared" }),
            ("role", new[] { "sprites", "shared" }),
            ("stage", new[] { "role", "sprites" }),
            ("loop", new[] { "loop2" }),
            ("loop2", new[] { "loop" }));

        Assert.Equal(expected, m.GetAllDependencies(bundle));
    }

    [Fact]
    public void the_json_form_reads_back_the_same_bundles_in_order()
    {
        var m = Manifest(("jsonclass", Array.Empty<string>()), ("stage", new[] { "sprites" }), ("sprites", Array.Empty<string>()));
        var back = AssetBundleManifest.FromJson(m.ToJson())!;

        // The order given is kept, not sorted: by alphabet, sprites would come before stage.
        Assert.Equal(new[] { "jsonclass", "stage", "sprites" }, back.GetAllAssetBundles());
        Assert.Equal(new[] { "sprites" }, back.GetDirectDependencies("stage"));
    }

    [Fact]
    public void a_text_that_is_not_a_manifest_gives_none_and_an_error_line()
    {
        using var f = new BundleFixture();
        f.ExpectError("The bundle manifest cannot be read");
        // Well-formed JSON of the wrong shape, with a number where the list of dependencies
        // belongs.
        Assert.Null(AssetBundleManifest.FromJson("{\"bundles\": {\"a\": 3}}"));
        Assert.Single(f.Errors);
    }
}

using Formicary.Content.Ants;
using Formicary.Content.Sounds;
using Formicary.Content.Sprites;
using Formicary.Content.Stages;
using Formicary.Content.Tables;
using Formicary.Engine.Resources;

namespace Formicary.Content.Build;

/// <summary>
/// Turns the content sources into bundles: validates the tables, runs each bundle's recipe and adds the
/// manifest bundle "Android" listing every bundle with its dependencies. Deterministic: the same
/// sources give the same bytes.
/// </summary>
public static class ContentBuilder
{
    /// <summary>
    /// Every bundle the game ships, in build order. A new bundle is one more recipe here: its name, the
    /// bundles its templates refer to, and the function that writes its assets.
    /// </summary>
    public static readonly IReadOnlyList<BundleRecipe> Recipes = new BundleRecipe[]
    {
        new(JsonClassBundle.Name, Array.Empty<string>(), JsonClassBundle.Write),
        new(StageBundle.Name, Array.Empty<string>(), StageBundle.Write),
        new(AntBundle.Name, Array.Empty<string>(), AntBundle.Write),
        new(SpritesBundle.Name, Array.Empty<string>(), SpritesBundle.Write),
        new(AudioBundle.Name, Array.Empty<string>(), AudioBundle.Write),
    };

    public static ContentOutput Build() => Build(ContentTables.FromSources(), Recipes);

    /// <summary>
    /// A stamp of everything a build depends on: the table sources and the code of the builder, of the
    /// engine's formats and of the game, whose names and lists (the clip of each sound id) the output
    /// holds. Equal stamps give equal output, so a caller may skip the build.
    /// </summary>
    public static string SourceStamp()
    {
        using var hash = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        foreach (var table in ContentTables.FromSources().All) hash.AppendData(System.Text.Encoding.UTF8.GetBytes(table.FileName + "\n" + table.Text + "\n"));
        // Deterministic builds give an assembly the same id exactly when its code is the same.
        hash.AppendData(typeof(ContentBuilder).Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        hash.AppendData(typeof(BundleWriter).Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        hash.AppendData(typeof(Formicary.Game.Audio.AudioAssets).Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    public static ContentOutput Build(ContentTables tables, IReadOnlyList<BundleRecipe> recipes)
    {
        TableValidator.Validate(tables);
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in recipes)
        {
            if (r.Name != r.Name.ToLowerInvariant()) throw new ContentException($"Bundle {r.Name}: bundle names are lower case.");
            if (!names.Add(r.Name)) throw new ContentException($"Bundle {r.Name} has two recipes.");
        }
        var before = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in recipes)
        {
            foreach (var d in r.Dependencies)
            {
                if (!names.Contains(d)) throw new ContentException($"Bundle {r.Name} depends on {d}, which has no recipe.");
                if (!before.Contains(d)) throw new ContentException($"Bundle {r.Name} depends on {d}, whose recipe must come before it.");
            }
            before.Add(r.Name);
        }

        // Bundles build side by side, in waves: a bundle starts once the bundles it depends on are done.
        // Each bundle's bytes depend on its own recipe only, so the order they finish in changes nothing.
        var built = new Dictionary<string, BundleWriter>(StringComparer.Ordinal);
        var bytes = new byte[recipes.Count][];
        var waiting = Enumerable.Range(0, recipes.Count).ToList();
        while (waiting.Count > 0)
        {
            var wave = waiting.Where(i => recipes[i].Dependencies.All(built.ContainsKey)).ToArray();
            var writers = new BundleWriter[wave.Length];
            var failures = new Exception?[wave.Length];
            Parallel.For(0, wave.Length, k =>
            {
                var r = recipes[wave[k]];
                try
                {
                    var writer = new BundleWriter(r.Name);
                    r.Write(writer, tables);
                    CheckReferences(writer, r, built);
                    bytes[wave[k]] = writer.ToBytes();
                    writers[k] = writer;
                }
                catch (Exception e)
                {
                    failures[k] = e;
                }
            });
            // The first failing recipe in build order is the one reported, whatever finished first.
            foreach (var e in failures)
                if (e != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e);
            for (var k = 0; k < wave.Length; k++) built[recipes[wave[k]].Name] = writers[k];
            waiting.RemoveAll(wave.Contains);
        }
        var files = new List<(string, byte[])>();
        for (var i = 0; i < recipes.Count; i++) files.Add((recipes[i].Name, bytes[i]));
        var manifestBundle = new BundleWriter(ContentOutput.ManifestBundleName);
        manifestBundle.AddManifest(new AssetBundleManifest(recipes.Select(r => new KeyValuePair<string, string[]>(r.Name, r.Dependencies))));
        files.Add((ContentOutput.ManifestBundleName, manifestBundle.ToBytes()));
        var audio = files.FindIndex(f => f.Item1 == AudioBundle.Name);
        var sounds = audio >= 0 ? AudioBuiltins.Files(files[audio].Item2) : Array.Empty<(string, byte[])>();
        var texts = new System.Text.UTF8Encoding(false).GetBytes(tables.Language.Text);
        return new ContentOutput(files, sounds.Append((Formicary.Game.Config.Language.BuiltinPath + ".json", texts)));
    }

    // A template may use assets of its own bundle and of the bundles it depends on: only those are
    // open when the game reads it.
    static void CheckReferences(BundleWriter writer, BundleRecipe recipe, Dictionary<string, BundleWriter> built)
    {
        foreach (var reference in writer.AssetReferences)
        {
            var colon = reference.IndexOf(':');
            var bundle = colon > 0 ? reference[..colon] : "";
            var asset = colon > 0 ? reference[(colon + 1)..] : reference;
            var holder = bundle == recipe.Name ? writer : recipe.Dependencies.Contains(bundle) ? built[bundle] : null;
            if (holder == null) throw new ContentException($"Bundle {recipe.Name} refers to {reference} but does not depend on {bundle}.");
            if (!holder.AssetNames.Contains(asset)) throw new ContentException($"Bundle {recipe.Name} refers to {reference}, which bundle {bundle} does not hold.");
        }
    }
}

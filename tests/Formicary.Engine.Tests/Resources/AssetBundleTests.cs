/*
 * Writes bundles with BundleWriter, opens them through AssetBundle and checks what comes back,
 * both for sound archives and for missing or damaged ones. Failures are expected as a null result
 * plus an error line, which a test announces through ExpectError before provoking it. Misuse of
 * the writer throws ArgumentException instead.
 */
using Formicary.Engine.Resources;

namespace Formicary.Engine.Tests.Resources;

public class AssetBundleTests
{
    static AudioClip Beep() => new("beep", 1, 8000, new[] { 0f, 0.5f, -0.5f, 1f });

    [Fact]
    public void each_kind_of_asset_loads_by_name_and_only_as_its_own_type()
    {
        using var f = new BundleFixture();
        var w = new BundleWriter("misc");
        // Text outside ASCII shows that the encoding survives the trip.
        w.AddText("Notes", "héllo 蚂蚁");
        w.AddText("Table", "{\"a\":1}", ".json");
        w.AddPng("Icon", BundleFixture.Png);
        w.AddClip("Beep", Beep());
        var bundle = AssetBundle.LoadFromFile(f.Write(w))!;

        Assert.Equal("misc", bundle.Name);
        Assert.Equal("héllo 蚂蚁", bundle.LoadAsset<TextAsset>("Notes")!.Text);
        Assert.Equal("{\"a\":1}", bundle.LoadAsset<TextAsset>("Table")!.Text);
        var sprite = bundle.LoadAsset<Sprite>("Icon")!;
        Assert.Equal((2, 2), (sprite.Width, sprite.Height));
        // Four bytes per pixel, so bytes 8 to 11 are the third pixel of the 2 by 2 image, an
        // opaque blue.
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, sprite.Rgba[8..12]);
        var clip = bundle.LoadAsset<AudioClip>("Beep")!;
        Assert.Equal(4, clip.FrameCount);
        Assert.Equal(0.5f, clip.Samples[1], 3);

        Assert.Null(bundle.LoadAsset<Sprite>("Notes"));
        Assert.Null(bundle.LoadAsset<TextAsset>("Missing"));
        Assert.IsType<Sprite>(bundle.LoadAsset("Icon"));
        // Decoded once: the same object every time.
        Assert.Same(sprite, bundle.LoadAsset("Icon"));
        // The bundle:asset form is also what templates store to point at an asset.
        Assert.Equal("misc:Icon", AssetBundle.ReferenceOf(sprite));
    }

    [Fact]
    public void the_same_sources_give_the_same_bytes()
    {
        // Each call uses a writer of its own, so nothing that differs from one write to the next,
        // such as the time, may get into the bytes.
        byte[] Build()
        {
            var w = new BundleWriter("same");
            w.AddText("A", "a");
            w.AddPng("B", BundleFixture.Png);
            return w.ToBytes();
        }
        Assert.Equal(Build(), Build());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("not a zip archive")]
    public void a_missing_or_broken_bundle_file_gives_none_and_an_error_line(string? contents)
    {
        using var f = new BundleFixture();
        f.ExpectError("broken");
        var path = Path.Combine(f.Folder, "broken");
        if (contents != null) File.WriteAllText(path, contents);

        Assert.Null(AssetBundle.LoadFromFile(path));
        // A failed load must not leave the name behind as an open bundle.
        Assert.Null(AssetBundle.GetLoaded("broken"));
        Assert.Contains(f.Errors, e => e.Contains("broken"));
    }

    [Fact]
    public void an_asset_whose_stored_bytes_are_damaged_gives_none_and_an_error_line()
    {
        using var f = new BundleFixture();
        f.ExpectError("Asset damaged:Notes cannot be read");
        var w = new BundleWriter("damaged");
        w.AddText("Notes", string.Concat(Enumerable.Repeat("ants carry crumbs home. ", 200)));
        var bytes = w.ToBytes();
        // The compressed data starts after the 30-byte local header and the entry's name.
        var data = 30 + "Notes.txt".Length;
        // With a nine-letter entry name the data starts at byte 39, so bytes 43 to 62 are flipped.
        // The archive's directory at the end stays whole, which lets the bundle open and the fault
        // appear only when the asset is read.
        for (var i = data + 4; i < data + 24; i++) bytes[i] ^= 0x5A;
        var bundle = AssetBundle.LoadFromMemory("damaged", bytes)!;

        Assert.Null(bundle.LoadAsset<TextAsset>("Notes"));
        Assert.Contains(f.Errors, e => e.Contains("damaged:Notes"));
    }

    /// <summary>
    /// The three cases are no name, a step up to the parent folder and an empty path segment.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("../escape")]
    [InlineData("a//b")]
    public void bundle_writer_refuses_asset_names_that_leave_the_archive(string name)
    {
        var w = new BundleWriter("names");
        Assert.Throws<ArgumentException>(() => w.AddText(name, "x"));
    }

    [Fact]
    public void bundle_writer_refuses_a_second_asset_of_one_name()
    {
        var w = new BundleWriter("twice");
        w.AddText("A", "x");
        // Names are unique across kinds, because LoadAsset looks an asset up by name without its
        // extension.
        Assert.Throws<ArgumentException>(() => w.AddPng("A", BundleFixture.Png));
    }
}

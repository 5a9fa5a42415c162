/*
 * Checks how BuiltinResources turns a path and a type into a file under Root, and that paths
 * cannot climb out of it. Root and the registered objects are static, so each test calls Reset in
 * a finally block to keep them from reaching other tests.
 */
using Formicary.Engine.Resources;

namespace Formicary.Engine.Tests.Resources;

public class BuiltinResourcesTests
{
    [Fact]
    public void a_path_finds_its_file_by_kind_and_registered_objects_come_first()
    {
        using var f = new BundleFixture();
        BuiltinResources.Root = f.Folder;
        try
        {
            Directory.CreateDirectory(Path.Combine(f.Folder, "UIPrefab"));
            File.WriteAllText(Path.Combine(f.Folder, "Version.txt"), "{\"resources\":{}}");
            File.WriteAllBytes(Path.Combine(f.Folder, "UIPrefab", "Icon.png"), BundleFixture.Png);

            // The path has no extension; the requested type decides which file matches. That is
            // why UIPrefab/Icon loads as a Sprite but gives null as a TextAsset.
            Assert.Equal("{\"resources\":{}}", BuiltinResources.Load<TextAsset>("Version")!.Text);
            Assert.Equal(2, BuiltinResources.Load<Sprite>("UIPrefab/Icon")!.Width);
            Assert.Null(BuiltinResources.Load<TextAsset>("UIPrefab/Icon"));
            Assert.Null(BuiltinResources.Load<TextAsset>("Nothing"));

            var made = new TextAsset("made", "by code");
            // Registered under a path that was already loaded from its file, so the object must
            // win even then.
            BuiltinResources.Register("Version", made);
            Assert.Same(made, BuiltinResources.Load<TextAsset>("Version"));
        }
        finally
        {
            BuiltinResources.Reset();
        }
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("a/../../b")]
    [InlineData("")]
    public void a_path_never_reaches_outside_the_folder(string path)
    {
        using var f = new BundleFixture();
        var inner = Path.Combine(f.Folder, "inner");
        Directory.CreateDirectory(inner);
        // Lies one level above Root, exactly where ../secret would lead if the path were followed.
        File.WriteAllText(Path.Combine(f.Folder, "secret.txt"), "no");
        BuiltinResources.Root = inner;
        try
        {
            Assert.Null(BuiltinResources.Load<TextAsset>(path));
        }
        finally
        {
            BuiltinResources.Reset();
        }
    }
}

/*
 * Checks what ContentSetup.EnsureContent does at a start with content that is missing, damaged or
 * needed directly by the game. Every test has its own engine and scratch data folder, so the first
 * call builds from nothing and a second one stands for the next start. Damage in the server's
 * folder is repaired on the spot, whereas in the game's folder only the manifest entry is dropped
 * and the update does the rest.
 */
using Formicary.Desktop;
using Formicary.Engine.Hosting;
using Formicary.Engine.Services;

namespace Formicary.Desktop.Tests.Run;

public sealed class ContentSetupTests : IDisposable
{
    readonly EngineFixture engine = new();
    readonly DirectoryInfo scratch = Directory.CreateTempSubdirectory("formicary-content-setup-");

    public ContentSetupTests()
    {
        // Must be set before ContentSetup is used, as its folders lie below this path.
        Application.PersistentDataPath = scratch.FullName;
    }

    List<string> errors => engine.Errors;

    public void Dispose()
    {
        // The engine goes first, and the folder is deleted even if that throws.
        try { engine.Dispose(); }
        finally { scratch.Delete(true); }
    }

    /// <summary>
    /// Flips the lowest bit of the middle byte, such as 0x41 to 0x40. The length stays the same, so
    /// a check of the size alone would miss it. The file must not be empty.
    /// </summary>
    static void FlipAByte(string path)
    {
        var bytes = File.ReadAllBytes(path);
        bytes[bytes.Length / 2] ^= 0x01;
        File.WriteAllBytes(path, bytes);
    }

    [Fact]
    public void a_served_bundle_damaged_since_the_last_start_is_rebuilt_before_the_server_hands_it_out()
    {
        engine.ExpectError("does not match its stamp); rebuilding it.");
        ContentSetup.EnsureContent();
        var stage = Path.Combine(ContentSetup.ServerContentFolder, "stage");
        var good = File.ReadAllBytes(stage);
        FlipAByte(stage);
        Assert.Empty(errors);

        ContentSetup.EnsureContent();

        Assert.Equal(good, File.ReadAllBytes(stage));
        Assert.Equal(new[] { $"Content in {ContentSetup.ServerContentFolder} is damaged (stage does not match its stamp); rebuilding it." }, errors);
        // Without a direct start the game's folder is not even created.
        Assert.False(Directory.Exists(ContentSetup.ContentFolder));
    }

    [Fact]
    public void a_game_bundle_damaged_since_the_last_start_is_forgotten_by_the_local_manifest_and_left_for_the_update()
    {
        ContentSetup.EnsureContent();
        // Copies the served files over, leaving the game's folder as a finished update would.
        foreach (var file in Directory.GetFiles(ContentSetup.ServerContentFolder))
        {
            Directory.CreateDirectory(ContentSetup.ContentFolder);
            File.Copy(file, Path.Combine(ContentSetup.ContentFolder, Path.GetFileName(file)));
        }
        var stage = Path.Combine(ContentSetup.ContentFolder, "stage");
        FlipAByte(stage);
        engine.ExpectError("does not match its stamp in Version.txt; the update fetches it again.");
        var damaged = File.ReadAllBytes(stage);

        ContentSetup.EnsureContent();

        var manifest = File.ReadAllText(Path.Combine(ContentSetup.ContentFolder, "Version.txt"));
        // The quotes make this match the bundle's entry and not a longer name containing the word.
        Assert.DoesNotContain("\"stage\"", manifest);
        foreach (var kept in new[] { "jsonclass", "role", "sprites", "audio", "Android" }) Assert.Contains($"\"{kept}\"", manifest);
        // The damaged file itself stays untouched; without its entry the update sees it as
        // missing.
        Assert.Equal(damaged, File.ReadAllBytes(stage));
        Assert.Equal(new[] { $"Content: stage in {ContentSetup.ContentFolder} does not match its stamp in Version.txt; the update fetches it again." }, errors);
    }

    [Fact]
    public void a_direct_start_of_the_game_scene_finds_the_built_content_in_the_game_folder()
    {
        ContentSetup.EnsureContent(direct: true);

        foreach (var file in Directory.GetFiles(ContentSetup.ServerContentFolder))
            Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(Path.Combine(ContentSetup.ContentFolder, Path.GetFileName(file))));
        Assert.Empty(errors);
    }
}

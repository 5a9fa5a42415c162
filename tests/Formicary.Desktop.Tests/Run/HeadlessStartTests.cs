/*
 * Runs the game's entry point in-process against a fresh data folder, then judges the run by its
 * exit code, the files it left, its log and its standard error. The constructor redirects standard
 * error and Dispose puts it back and deletes the folder, so each test starts from nothing. Content
 * counts as installed when the bundles under Resources equal, byte for byte, those under
 * Server/Content.
 */
using System.Text.Json.Nodes;
using Formicary.Desktop;

namespace Formicary.Desktop.Tests.Run;

/// <summary>Whole headless runs of the game as a command line starts them: the start-up scene, the update and the game.</summary>
// They read what the run says on the process's one standard error, as the console tests do.
[Collection(ConsoleTestsCollection.Name)]
public sealed class HeadlessStartTests : IDisposable
{
    readonly DirectoryInfo scratch = Directory.CreateTempSubdirectory("formicary-headless-start-");
    readonly TextWriter error = Console.Error;
    readonly StringWriter said = new();

    public HeadlessStartTests() => Console.SetError(said);

    public void Dispose()
    {
        Console.SetError(error);
        scratch.Delete(true);
    }

    string Local(string name) => Path.Combine(scratch.FullName, "Resources", "AssetBundles", name);

    string Served(string name) => Path.Combine(scratch.FullName, "Server", "Content", name);

    /// <summary>
    /// The extra arguments go last, after the two-second limit and the scratch folder; the result
    /// is the exit code of Main.
    /// </summary>
    int Run(params string[] more) => Program.Main(["--headless", "--seconds", "2", "--data-dir", scratch.FullName, .. more]);

    [Fact]
    public void a_headless_start_brings_the_content_through_the_update_and_a_damaged_bundle_is_fetched_again_at_the_next()
    {
        Assert.Equal(0, Run());

        foreach (var name in new[] { "jsonclass", "stage", "role", "sprites", "audio", "Android" })
            Assert.Equal(File.ReadAllBytes(Served(name)), File.ReadAllBytes(Local(name)));
        Assert.True(File.Exists(Path.Combine(scratch.FullName, "playerData.d")));
        // Nobody agreed to anything: a later start in a window still asks.
        var prefs = Path.Combine(scratch.FullName, "prefs.json");
        // Passes in three cases: no preferences file, a file whose root is not a JSON object, or
        // an object without the "agree" key.
        Assert.True(!File.Exists(prefs) || JsonNode.Parse(File.ReadAllText(prefs)) is not JsonObject o || !o.ContainsKey("agree"));

        var stage = File.ReadAllBytes(Local("stage"));
        // Flips one bit in a copy, so the length stays the same and only a check of the contents
        // can notice; the untouched array remains the reference for the comparison after the
        // second run.
        var damaged = (byte[])stage.Clone();
        damaged[damaged.Length / 3] ^= 0x40;
        File.WriteAllBytes(Local("stage"), damaged);

        Assert.Equal(0, Run());

        Assert.Equal(stage, File.ReadAllBytes(Local("stage")));
        var local = Path.Combine(scratch.FullName, "Resources", "AssetBundles");
        // Splitting into at most three pieces keeps the message whole, spaces included, and leaves
        // the level as the second piece.
        var errors = File.ReadAllLines(Path.Combine(scratch.FullName, "formicary.log")).Where(l => l.Split(' ', 3) is [_, "E", _]).ToList();
        Assert.Single(errors);
        Assert.EndsWith($"Content: stage in {local} does not match its stamp in Version.txt; the update fetches it again.", errors[0]);
    }

    [Fact]
    public void a_start_whose_own_server_cannot_start_takes_the_built_content_and_plays_without_comments_or_notices()
    {
        // A database the server cannot open: a folder where its file should be.
        Directory.CreateDirectory(Path.Combine(scratch.FullName, "server.db"));

        Assert.Equal(0, Run());

        foreach (var name in new[] { "jsonclass", "stage", "role", "sprites", "audio", "Android" })
            Assert.Equal(File.ReadAllBytes(Served(name)), File.ReadAllBytes(Local(name)));
        Assert.True(File.Exists(Path.Combine(scratch.FullName, "playerData.d")));
        var log = File.ReadAllLines(Path.Combine(scratch.FullName, "formicary.log"));
        var error = Assert.Single(log, l => l.Split(' ', 3) is [_, "E", _]);
        // Only the start of SQLite's message is matched, up to its error code; the next check
        // covers the end of the same line, after the closing bracket.
        Assert.Contains("Server: the embedded server did not start (SQLite Error 14: ", error);
        Assert.EndsWith($"); the game reads its content from {Path.Combine(scratch.FullName, "Server", "Content")} and plays without comments or notices.", error);
        Assert.Contains(log, l => l.EndsWith("加载关卡:1-1", StringComparison.Ordinal));
        Assert.Contains(log, l => l.EndsWith("Notices: no server is known; the banner stays closed", StringComparison.Ordinal));
    }

    [Fact]
    public void a_headless_start_whose_update_fails_says_so_and_exits_non_zero()
    {
        // The address is on the loopback interface, so the failure needs no outside network.
        Assert.Equal(1, Run("--server", "http://127.0.0.1:9"));

        Assert.Contains("formicary: the content update failed (NetworkError); see the log for why", said.ToString());
        // With the update failed, no stage bundle may be left in the local content folder.
        Assert.False(File.Exists(Local("stage")));
    }
}

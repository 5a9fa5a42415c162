/*
 * Drives the content update end to end and judges it by what it leaves on disk, the reports and
 * failures it gives and, on servers that log them, the requests it made. A test first shapes the
 * served and local folders through UpdateFixture, then starts a server, hands its address to Start
 * and calls Run, which pumps frames until the update finishes or fails. Run clears the reports,
 * failures and finish count first, so what belongs to one run must be asserted before the next. A
 * second Start gives a fresh helper that knows only what is on disk, while a second Run alone
 * retries on the same helper. The size formatting test needs none of this and calls the helper's
 * static method directly.
 */
using System.Text.Json.Nodes;
using Formicary.Engine.Resources;
using Formicary.Engine.Services;
using Formicary.Game.Startup;

namespace Formicary.Game.Tests.Startup;

/// <summary>
/// The content update against real HTTP servers on loopback, the project's own and a bare static one,
/// and against the folder itself, read without a server.
/// </summary>
public sealed class UpdateTests
{
    const string Check = AssetBundleUpdateHelper.TipCheck;
    const string Verify = AssetBundleUpdateHelper.TipVerify;
    const string Done = AssetBundleUpdateHelper.TipDone;
    const string Repair = AssetBundleUpdateHelper.TipRepair;
    const string Repaired = AssetBundleUpdateHelper.TipRepaired;

    /// <summary>
    /// The manifest's own file is not in this list, so tests that compare whole folders append
    /// "Version.txt". The length also serves as the expected file count of a first start, so a
    /// bundle added to the content must be added here too.
    /// </summary>
    static readonly string[] Bundles = { "jsonclass", "stage", "role", "sprites", "audio", "Android" };

    /// <summary>
    /// Passes when the wanted tips occur as a subsequence, with anything allowed between them. Tips
    /// Check, "1B/2B", Verify, Done satisfy Check, Verify, Done, but Verify, Check, Done do not:
    /// Check is matched second, and no Verify follows it.
    /// </summary>
    static void InOrder(IEnumerable<string> tips, params string[] wanted)
    {
        // Both the index of the next wanted tip and the count already matched, so reaching
        // wanted.Length means that none is missing.
        var at = 0;
        foreach (var tip in tips)
            if (at < wanted.Length && tip == wanted[at]) at++;
        Assert.True(at == wanted.Length, $"tips {string.Join(" | ", tips)} lack {string.Join(" | ", wanted)} in this order");
    }

    /// <summary>
    /// The state a complete update must leave: equal bytes, equal manifest values and no other
    /// file. It compares manifest values and not manifest text, since the two files may be
    /// formatted differently.
    /// </summary>
    static void SameFolders(UpdateFixture f)
    {
        foreach (var name in Bundles) Assert.Equal(File.ReadAllBytes(f.Served(name)), File.ReadAllBytes(f.Local(name)));
        Assert.Equal(f.ServedValues(), f.LocalValues());
        // LocalFiles looks into subfolders too, so a temporary download left behind fails here
        // even when the bundles are right.
        Assert.Equal(Bundles.Append("Version.txt").Order(), f.LocalFiles());
    }

    [Theory]
    [InlineData(ServerKind.Project)]
    [InlineData(ServerKind.Bare)]
    [InlineData(ServerKind.Folder)]
    public async Task equal_manifests_fetch_nothing_and_report_check_verify_done(ServerKind kind)
    {
        using var f = new UpdateFixture();
        f.CopyServedToLocal();
        // Taken after the copy and before the run: a bundle rewritten with identical bytes would
        // pass a content comparison, but its write time would give it away.
        var before = Bundles.ToDictionary(n => n, n => File.GetLastWriteTimeUtc(f.Local(n)));
        // Parsed and written again so that whitespace in the file plays no part when this is
        // compared with the helper's manifest.
        var localManifest = JsonNode.Parse(File.ReadAllText(f.Local("Version.txt")))!.ToJsonString();
        await using var server = await ContentServer.StartAsync(kind, f.ServedFolder);

        Assert.True(f.Start(server.BaseAddress).Run());

        Assert.Equal(1, f.Finished);
        Assert.Empty(f.Failures);
        Assert.Equal(localManifest, f.Helper.LocalManifest!.ToJsonString());
        InOrder(f.Tips, Check, Verify, Done);
        Assert.Equal(Done, f.Tips[^1]);
        Assert.All(Bundles, n => Assert.Equal(before[n], File.GetLastWriteTimeUtc(f.Local(n))));
        // Only the bare server's log can be read back here. The exact list shows that no bundle
        // was requested, not even one whose bytes were then thrown away.
        if (kind == ServerKind.Bare) Assert.Equal(new[] { "/Resources/AssetBundles/Android/Version.txt" }, server.BareRequests());
        Assert.Empty(f.Game.Errors);
    }

    /// <summary>
    /// Without a built-in manifest the served files count as changed and come by the ordinary
    /// download; with one, they come by the repair. The expected tips differ, but the folders must
    /// end the same.
    /// </summary>
    [Theory]
    [InlineData(ServerKind.Project, true)]
    [InlineData(ServerKind.Bare, true)]
    [InlineData(ServerKind.Folder, true)]
    [InlineData(ServerKind.Project, false)]
    [InlineData(ServerKind.Bare, false)]
    public async Task a_first_start_with_an_empty_folder_fetches_every_file(ServerKind kind, bool builtinManifest)
    {
        using var f = new UpdateFixture(builtinManifest);
        await using var server = await ContentServer.StartAsync(kind, f.ServedFolder);

        Assert.True(f.Start(server.BaseAddress).Run());

        Assert.Equal(1, f.Finished);
        SameFolders(f);
        // With the built-in manifest nothing counts as changed: the check finds every file missing.
        if (builtinManifest) InOrder(f.Tips, Check, Verify, Repair, Repaired);
        else InOrder(f.Tips, Check, Verify, Done);
        // The maximum is needed because reports made before the files to fetch are known carry a
        // count of 0.
        var total = f.Reports.Max(r => r.Data.m_TotalAssetCount);
        Assert.Equal(Bundles.Length, total);
        // The slash picks out the "received/target" size tips, and the last of these must stand at
        // full progress, compared to six decimals.
        Assert.Equal(1.0, f.Reports.Last(r => r.Data.m_TipInfo.Contains('/')).Data.m_CurrentProgress, 6);
        Assert.Empty(f.Game.Errors);
    }

    [Theory]
    [InlineData(ServerKind.Project)]
    [InlineData(ServerKind.Bare)]
    [InlineData(ServerKind.Folder)]
    public async Task a_file_whose_stamp_alone_changed_is_the_one_file_downloaded(ServerKind kind)
    {
        using var f = new UpdateFixture();
        f.CopyServedToLocal();
        var role = File.ReadAllBytes(f.Served("role"));
        // Flips one bit and keeps the length, so the manifest value differs in its stamp alone. A
        // comparison by length would miss this change.
        role[role.Length / 2] ^= 0x20;
        f.ChangeServed("role", role);
        var before = Bundles.ToDictionary(n => n, n => File.GetLastWriteTimeUtc(f.Local(n)));
        await using var server = await ContentServer.StartAsync(kind, f.ServedFolder);

        Assert.True(f.Start(server.BaseAddress).Run());

        Assert.Equal(1, f.Finished);
        SameFolders(f);
        // The first report with a count describes the download as planned: one file, with the
        // whole length of the role as its target.
        var download = f.Reports.First(r => r.Data.m_TotalAssetCount > 0).Data;
        Assert.Equal(1, download.m_TotalAssetCount);
        Assert.Equal(role.Length, download.m_TargetSize);
        Assert.All(Bundles.Where(n => n != "role"), n => Assert.Equal(before[n], File.GetLastWriteTimeUtc(f.Local(n))));
        // Compares the last path segments in request order: the manifest has to come first,
        // because it decides what else is fetched.
        if (kind == ServerKind.Bare)
            Assert.Equal(new[] { "Version.txt", "role" }, server.BareRequests().Select(p => p.Split('/')[^1]));
    }

    [Fact]
    public async Task a_file_of_the_wrong_length_is_found_by_the_check_and_fetched_again()
    {
        using var f = new UpdateFixture();
        f.CopyServedToLocal();
        var sprites = File.ReadAllBytes(f.Local("sprites"));
        // The file loses its last 100 bytes while both manifests stay equal. Comparing manifests
        // therefore finds nothing to do, and only the check of the files on disk can notice.
        File.WriteAllBytes(f.Local("sprites"), sprites[..(sprites.Length - 100)]);
        await using var server = await ContentServer.StartAsync(ServerKind.Project, f.ServedFolder);

        Assert.True(f.Start(server.BaseAddress).Run());

        InOrder(f.Tips, Check, Verify, Repair, Repaired);
        Assert.Equal(sprites, File.ReadAllBytes(f.Local("sprites")));
        Assert.Equal(1, f.Reports.First(r => r.Data.m_TipInfo == Repair).Data.m_TotalAssetCount);
        SameFolders(f);
    }

    [Fact]
    public void a_server_that_dies_mid_file_leaves_the_old_file_and_the_next_start_finishes_the_update()
    {
        using var f = new UpdateFixture();
        f.CopyServedToLocal();
        var oldStage = File.ReadAllBytes(f.Local("stage"));
        var oldValue = f.LocalValues()["stage"];
        // The new stage is longer than the old one, so half of it, a mix of both or the old file
        // cannot be taken for the finished one.
        var newStage = oldStage.Concat(new byte[5000]).ToArray();
        f.ChangeServed("stage", newStage);
        var newRole = File.ReadAllBytes(f.Served("role")).Append((byte)7).ToArray();
        f.ChangeServed("role", newRole);
        // Only the stage breaks off. The manifest arrives whole, so the update gets as far as
        // downloading before it fails.
        using var server = new FaultyContentServer(f.ServedFolder) { FaultOf = name => name == "stage" ? Fault.DieHalfway : Fault.None };
        f.Game.ExpectError("NetworkError: 网络连接错误");

        Assert.True(f.Start(server.BaseAddress).Run());

        Assert.Equal(new[] { DownloadErrorType.NetworkError }, f.Failures);
        Assert.Equal(0, f.Finished);
        Assert.Equal(oldStage, File.ReadAllBytes(f.Local("stage")));
        // The stage came first in manifest order; the role after it was never reached.
        Assert.Equal(oldValue, f.LocalValues()["stage"]);
        Assert.NotEqual(f.ServedValues()["role"], f.LocalValues()["role"]);
        // The half-received stage must not remain under any name, a temporary one included.
        Assert.Equal(Bundles.Append("Version.txt").Order(), f.LocalFiles());
        Assert.Contains("NetworkError: 网络连接错误", f.Game.Errors);

        // The same server now answers in full, and Start makes a new helper, so the update has to
        // resume from the files and the manifest on disk.
        server.FaultOf = _ => Fault.None;
        Assert.True(f.Start(server.BaseAddress).Run());

        Assert.Equal(1, f.Finished);
        Assert.Equal(newStage, File.ReadAllBytes(f.Local("stage")));
        Assert.Equal(newRole, File.ReadAllBytes(f.Local("role")));
        SameFolders(f);
    }

    /// <summary>
    /// The names cover parent steps, absolute and drive paths, backslashes, empty or "." segments
    /// and the manifest's own name. From Resources/AssetBundles, "../escaped" and
    /// "sub/../../escaped" would reach outside[0], "../../escaped" outside[1], and the "/tmp" name
    /// outside[2].
    /// </summary>
    [Theory]
    [InlineData("../escaped")]
    [InlineData("../../escaped")]
    [InlineData("sub/../../escaped")]
    [InlineData("/tmp/formicary-escaped")]
    [InlineData("C:escaped")]
    [InlineData("C:/escaped")]
    [InlineData("..\\escaped")]
    [InlineData("sub\\escaped")]
    [InlineData("./escaped")]
    [InlineData("sub//escaped")]
    [InlineData("Version.txt")]
    public void a_hostile_name_in_the_manifest_is_refused_and_writes_or_deletes_nothing(string name)
    {
        using var f = new UpdateFixture();
        f.CopyServedToLocal();
        // What the name would reach, if it reached anything: these must stay as they are.
        var outside = new[] { Path.Combine(f.Game.DataDir, "Resources", "escaped"), Path.Combine(f.Game.DataDir, "escaped"), "/tmp/formicary-escaped" };
        // This file exists beforehand so that an overwrite or a deletion shows. The other two
        // outside paths must be absent after the run, which shows a creation.
        File.WriteAllText(outside[0], "keep");
        // The entry gets a well-formed stamp and length, so the name is the only thing that can
        // have it refused.
        var evil = "x"u8.ToArray();
        f.EditServedManifest(resources => resources[name] = ContentStamp.ManifestValue(evil));
        using var server = new FaultyContentServer(f.ServedFolder);
        f.Game.ExpectError($"Version.txt names \"{name}\"");

        Assert.True(f.Start(server.BaseAddress).Run());

        Assert.Equal(1, f.Finished);
        Assert.Equal("keep", File.ReadAllText(outside[0]));
        Assert.False(File.Exists(outside[1]));
        Assert.False(File.Exists(outside[2]));
        // Catches names that would land inside the content folder, such as "./escaped", or
        // "..\escaped" where a backslash is an ordinary character in a file name.
        Assert.Equal(Bundles.Append("Version.txt").Order(), f.LocalFiles());
        Assert.DoesNotContain(name, f.LocalValues().Keys);
        // The refusal comes before any request: the server is never asked for the name. The update
        // still finishes, as one bad entry does not fail the run.
        Assert.Equal(new[] { "Version.txt" }, server.Requests);
        Assert.Single(f.Game.Errors, e => e.StartsWith($"Version.txt names \"{name}\"", StringComparison.Ordinal) && e.EndsWith("refused, nothing is written or deleted for it.", StringComparison.Ordinal));
    }

    /// <summary>
    /// The unit is chosen before rounding: 1048575 is below 1024 * 1024, so it stays in KB and
    /// 1023.999 prints as "1024.00KB". Plain bytes have no decimals, and TB is the largest unit, so
    /// 3000 TB is not carried further.
    /// </summary>
    [Theory]
    [InlineData(0, "0B")]
    [InlineData(512, "512B")]
    [InlineData(1023, "1023B")]
    [InlineData(1024, "1.00KB")]
    [InlineData(1536, "1.50KB")]
    [InlineData(1048575, "1024.00KB")]
    [InlineData(1048576, "1.00MB")]
    [InlineData(5.5 * 1024 * 1024, "5.50MB")]
    [InlineData(2.25 * 1024 * 1024 * 1024, "2.25GB")]
    [InlineData(1024.0 * 1024 * 1024 * 1024, "1.00TB")]
    [InlineData(3000.0 * 1024 * 1024 * 1024 * 1024, "3000.00TB")]
    public void sizes_read_in_bytes_and_binary_units_with_two_decimals(double size, string text) =>
        Assert.Equal(text, AssetBundleUpdateHelper.GetSize(size));

    [Theory]
    [InlineData(ServerKind.Project)]
    [InlineData(ServerKind.Bare)]
    [InlineData(ServerKind.Folder)]
    public async Task a_retry_after_an_error_starts_again_from_the_manifest(ServerKind kind)
    {
        using var f = new UpdateFixture(builtinManifest: false);
        var audio = File.ReadAllBytes(f.Served("audio"));
        // The served manifest still lists the audio, so the update asks for a file that is gone.
        // The folder kind must report this as a 404 as well, though no HTTP server answers.
        File.Delete(f.Served("audio"));
        await using var server = await ContentServer.StartAsync(kind, f.ServedFolder);
        f.Start(server.BaseAddress);
        f.Game.ExpectError("HttpError: ");

        Assert.True(f.Run());

        Assert.Equal(new[] { DownloadErrorType.HttpError }, f.Failures);
        Assert.Contains(f.Game.Errors, e => e.StartsWith("HttpError: ", StringComparison.Ordinal) && e.Contains("404"));
        // The files before the missing one are in place and recorded; the missing one is not.
        Assert.True(f.LocalValues().ContainsKey("sprites"));
        Assert.False(f.LocalValues().ContainsKey("audio"));

        File.WriteAllBytes(f.Served("audio"), audio);
        // Run without Start keeps the helper that failed, so this also shows that nothing of the
        // failed run, such as its sizes, leaks into the retry.
        Assert.True(f.Run());

        Assert.Equal(1, f.Finished);
        Assert.Equal(Check, f.Tips[0]);
        Assert.Equal(0.0, f.Reports[0].Data.m_TargetSize);
        // The second run asked for the manifest again, then only for the files the first one did not bring.
        var second = f.Reports.First(r => r.Data.m_TotalAssetCount > 0).Data;
        Assert.Equal(2, second.m_TotalAssetCount);
        // The first run stopped at the audio, so "Android", which comes after it, was not fetched
        // either. The target is the length of these two files together.
        Assert.Equal(audio.Length + new FileInfo(f.Served("Android")).Length, second.m_TargetSize);
        SameFolders(f);
        if (kind == ServerKind.Bare)
            Assert.Equal(2, server.BareRequests().Count(p => p.EndsWith("/Version.txt", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The cases are an empty body, text that is not JSON, JSON of the wrong shape and JSON cut
    /// short. The empty one has its own message, and the others share one.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"files\": {}}")]
    [InlineData("{\"resources\": [\"stage\"]}")]
    [InlineData("{\"resources\": {\"stage\": ")]
    public void a_server_manifest_that_is_not_one_ends_the_update_with_an_error_to_retry(string manifest)
    {
        using var f = new UpdateFixture();
        f.CopyServedToLocal();
        var local = File.ReadAllBytes(f.Local("Version.txt"));
        File.WriteAllText(f.Served("Version.txt"), manifest);
        using var server = new FaultyContentServer(f.ServedFolder);
        f.Game.ExpectError(manifest.Length == 0 ? "该版本文件中没有内容" : "Version.txt of the server is not a version manifest");

        Assert.True(f.Start(server.BaseAddress).Run());

        Assert.Equal(new[] { DownloadErrorType.DownloadHandleError }, f.Failures);
        // The local manifest stays as it was, byte for byte, so a bad answer from the server does
        // not lose the record of what is already in place.
        Assert.Equal(local, File.ReadAllBytes(f.Local("Version.txt")));
        Assert.Equal(new[] { "Version.txt" }, server.Requests);
        Assert.Single(f.Game.Errors);
    }

    [Fact]
    public void a_download_of_another_length_than_the_manifest_gives_is_not_kept_and_is_tried_again_later()
    {
        using var f = new UpdateFixture();
        f.CopyServedToLocal();
        var oldRole = File.ReadAllBytes(f.Local("role"));
        // The manifest promises one byte more than the file the server has.
        var newRole = File.ReadAllBytes(f.Served("role"));
        newRole[0] ^= 1;
        File.WriteAllBytes(f.Served("role"), newRole);
        f.EditServedManifest(resources => resources["role"] = ContentStamp.Of(newRole) + "_" + (newRole.Length + 1));
        using var server = new FaultyContentServer(f.ServedFolder);
        f.Game.ExpectError("role: the server sent");

        Assert.True(f.Start(server.BaseAddress).Run());

        // An error of that file: the update goes on, the check finds the old file of another length and repairs, which fails alike.
        Assert.Equal(1, f.Finished);
        Assert.Equal(oldRole, File.ReadAllBytes(f.Local("role")));
        // The entry is removed rather than left at its old value, so the local manifest does not
        // vouch for a role that failed its update.
        Assert.False(f.LocalValues().ContainsKey("role"));
        Assert.Equal(2, f.Game.Errors.Count(e => e == $"role: the server sent {newRole.Length} bytes where Version.txt says {newRole.Length + 1}; not kept."));
        Assert.Equal(Bundles.Append("Version.txt").Order(), f.LocalFiles());
    }

    [Fact]
    public void a_file_that_cannot_be_put_in_place_is_an_info_line_and_the_update_goes_on()
    {
        using var f = new UpdateFixture();
        f.CopyServedToLocal();
        f.ChangeServed("role", File.ReadAllBytes(f.Served("role")).Append((byte)1).ToArray());
        // A folder where the role should be: no download can be renamed over it.
        File.Delete(f.Local("role"));
        // CreateDirectory makes the role folder and a folder inside it. As it is not empty, it
        // cannot simply be replaced by the downloaded file.
        Directory.CreateDirectory(Path.Combine(f.Local("role"), "in-the-way"));
        using var server = new FaultyContentServer(f.ServedFolder);

        Assert.True(f.Start(server.BaseAddress).Run());

        Assert.Equal(1, f.Finished);
        Assert.Empty(f.Game.Errors);
        // Once in the download, once in the repair; neither records the new value.
        Assert.Equal(2, f.Game.Lines.Count(l => l.Level == LogLevel.Info && l.Line.StartsWith(AssetBundleUpdateHelper.FileWriteError, StringComparison.Ordinal)));
        Assert.False(f.LocalValues().ContainsKey("role"));
        // A failure to place one file must not harm another: the sprites are still there with the
        // served bytes.
        Assert.Equal(File.ReadAllBytes(f.Served("sprites")), File.ReadAllBytes(f.Local("sprites")));
    }

    [Theory]
    [InlineData("the content folder is a file")]
    [InlineData("a folder stands where the download streams into")]
    public void a_download_with_nowhere_to_put_its_bytes_ends_the_update_with_the_handler_error_to_retry(string blocked)
    {
        using var f = new UpdateFixture();
        string inTheWay;
        if (blocked == "the content folder is a file")
        {
            inTheWay = f.LocalFolder;
            Directory.CreateDirectory(Path.GetDirectoryName(inTheWay)!);
            File.WriteAllText(inTheWay, "");
        }
        else
        {
            f.CopyServedToLocal();
            f.ChangeServed("role", File.ReadAllBytes(f.Served("role")).Append((byte)1).ToArray());
            // The temporary name depends on the process id. The helper runs inside the test
            // process, so this is the very path it will try to stream into.
            inTheWay = AtomicFile.TemporaryPath(f.Local("role"), Environment.ProcessId);
            Directory.CreateDirectory(inTheWay);
        }
        using var server = new FaultyContentServer(f.ServedFolder);
        f.Game.ExpectError("DownloadHandler 空指针异常");

        Assert.True(f.Start(server.BaseAddress).Run());

        Assert.Equal(new[] { DownloadErrorType.DownloadHandleError }, f.Failures);
        Assert.Equal(0, f.Finished);
        Assert.Equal(new[] { "DownloadHandler 空指针异常" }, f.Game.Errors);
        Assert.Contains(f.Game.Lines, l => l.Level == LogLevel.Info && l.Line.StartsWith(server.BaseAddress, StringComparison.Ordinal) && l.Line.Contains(inTheWay));
        // The error step forgets both manifests with the rest of the run.
        Assert.Null(f.Helper.ServerManifest);
        Assert.Null(f.Helper.LocalManifest);

        // Clears whichever obstacle the case made, then retries on the same helper.
        // Directory.Delete without the recursive flag throws on a folder with content, so the
        // failed run must have left nothing inside it.
        if (File.Exists(inTheWay)) File.Delete(inTheWay);
        else Directory.Delete(inTheWay);
        Assert.True(f.Run());

        Assert.Equal(1, f.Finished);
        SameFolders(f);
    }

    [Fact]
    public void a_download_whose_bytes_do_not_match_the_stamp_is_not_kept()
    {
        using var f = new UpdateFixture();
        f.CopyServedToLocal();
        var oldRole = File.ReadAllBytes(f.Local("role"));
        var garbled = (byte[])oldRole.Clone();
        // The old, served and promised roles have one length and differ only at bytes 10 and 20.
        // The length test therefore passes, and only the stamp can tell that the wrong bytes came.
        garbled[10] ^= 0xFF;
        var claimed = (byte[])oldRole.Clone();
        claimed[20] ^= 0xFF;
        File.WriteAllBytes(f.Served("role"), garbled);
        f.EditServedManifest(resources => resources["role"] = ContentStamp.ManifestValue(claimed));
        using var server = new FaultyContentServer(f.ServedFolder);
        f.Game.ExpectError("role: the bytes the server sent do not match");

        Assert.True(f.Start(server.BaseAddress).Run());

        Assert.Equal(1, f.Finished);
        Assert.Equal(oldRole, File.ReadAllBytes(f.Local("role")));
        Assert.NotEqual(f.ServedValues()["role"], f.LocalValues()["role"]);
        // One error and not two, unlike a wrong length: the old role kept on disk has the promised
        // length, so the later check does not start a repair.
        Assert.Equal(new[] { "role: the bytes the server sent do not match the stamp in Version.txt; not kept." }, f.Game.Errors);
    }

    [Fact]
    public void progress_comes_once_a_frame_while_a_file_downloads_and_the_manifest_counts_against_a_target_of_nothing()
    {
        using var f = new UpdateFixture();
        f.CopyServedToLocal();
        f.ChangeServed("role", File.ReadAllBytes(f.Served("role")).Append((byte)1).ToArray());
        // The fault applies to every name, so the manifest trickles too and its own progress can
        // be seen. Pieces of 256 bytes with pauses spread the role over many frames.
        using var server = new FaultyContentServer(f.ServedFolder) { FaultOf = _ => Fault.Trickle, TrickleBytes = 256, TricklePauseMilliseconds = 5 };

        Assert.True(f.Start(server.BaseAddress).Run());

        Assert.Equal(1, f.Finished);
        // Keeps only reports from the middle of the role's download; those at zero or at the full
        // size may belong to the steps around it. If the first is in frame 40 and there are 8, the
        // frames must be 40 to 47: a gap or a double report breaks the match.
        var whileRole = f.Reports.Where(r => r.Data.m_TotalAssetCount == 1 && r.Data.m_CurrentSize > 0 && r.Data.m_CurrentSize < r.Data.m_TargetSize).ToList();
        Assert.True(whileRole.Count > 5, $"{whileRole.Count} reports while the role came");
        // Every frame of the download reports, once, and the bytes only grow.
        Assert.Equal(Enumerable.Range(whileRole[0].Frame, whileRole.Count), whileRole.Select(r => r.Frame));
        // A sequence equal to its sorted self never falls. Equal neighbours are allowed, since a
        // frame may pass without new bytes.
        Assert.Equal(whileRole.Select(r => r.Data.m_CurrentSize).Order(), whileRole.Select(r => r.Data.m_CurrentSize));
        // While the manifest itself comes, there is nothing to fetch yet: "xB/0B" at no progress.
        var manifest = f.Reports.TakeWhile(r => r.Data.m_TotalAssetCount == 0 && r.Data.m_TipInfo != Verify).Where(r => r.Data.m_TipInfo.EndsWith("/0B", StringComparison.Ordinal)).ToList();
        Assert.Contains(manifest, r => r.Data.m_CurrentSize > 0);
        // With a target of 0 a plain division would give infinity or NaN, so progress has to stay
        // at 0 even though bytes have arrived.
        Assert.All(manifest, r => Assert.Equal(0.0, r.Data.m_CurrentProgress));
        Assert.Contains(f.Reports, r => r.Data.m_TipInfo == AssetBundleUpdateHelper.GetSize(r.Data.m_CurrentSize) + "/" + AssetBundleUpdateHelper.GetSize(r.Data.m_TargetSize) && r.Data.m_CurrentProgress is > 0 and < 1);
    }
}

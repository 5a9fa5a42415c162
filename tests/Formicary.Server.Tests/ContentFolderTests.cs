/*
 * Tests how the server hands out the files in its content folder: whole, by range, from
 * subfolders, and not at all for hidden names, folders or paths that lead outside.
 * StartWithContentAsync starts a server and fills the folder, and the tests then request names
 * below the Folder address. Ordinary requests use HttpClient, while the path and write tests use
 * RawHttp so that odd paths go out as written. Snapshot compares the files on disk before and
 * after attempted writes.
 */
using System.Net;
using System.Net.Http.Headers;
using Formicary.Server.Tests.Support;

namespace Formicary.Server.Tests;

public class ContentFolderTests
{
    const string Folder = "/Resources/AssetBundles/Android/";
    /// <summary>
    /// The cast keeps the low 8 bits, so i = 37 gives 259 and is stored as 3. The pattern repeats
    /// every 256 bytes, and byte 1000 is 88 where byte 0 is 0, so a range read from the start of
    /// the file would not match.
    /// </summary>
    static readonly byte[] Bundle = Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray();

    /// <summary>
    /// The files are written after the server has started, so it has to find them at request time.
    /// The caller owns the returned server and must dispose it.
    /// </summary>
    static async Task<TestServer> StartWithContentAsync()
    {
        var server = await TestServer.StartAsync(Engine.Sqlite);
        Directory.CreateDirectory(Path.Combine(server.ContentFolder, "sub"));
        await File.WriteAllBytesAsync(Path.Combine(server.ContentFolder, "stage"), Bundle);
        await File.WriteAllTextAsync(Path.Combine(server.ContentFolder, "Version.txt"), """{"resources":{"stage":"ab_5000"}}""");
        await File.WriteAllTextAsync(Path.Combine(server.ContentFolder, "sub", "nested.bin"), "nested");
        await File.WriteAllTextAsync(Path.Combine(server.ContentFolder, ".hidden"), "hidden");
        // Beside the content folder, where nothing may reach.
        await File.WriteAllTextAsync(Path.Combine(server.ScratchFolder, "secret.txt"), "SECRET");
        return server;
    }

    [Fact]
    public async Task a_file_comes_whole_with_its_length_a_validator_and_304_when_unchanged()
    {
        await using var server = await StartWithContentAsync();

        using var response = await server.Http.GetAsync(Folder + "stage");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(Bundle, await response.Content.ReadAsByteArrayAsync());
        Assert.Equal(Bundle.Length, response.Content.Headers.ContentLength);
        Assert.Equal("application/octet-stream", response.Content.Headers.ContentType?.MediaType);
        var etag = response.Headers.ETag!;

        using var again = new HttpRequestMessage(HttpMethod.Get, Folder + "stage");
        // Sending the validator back asks for the file only if it has changed, hence the 304.
        again.Headers.IfNoneMatch.Add(etag);
        using var unchanged = await server.Http.SendAsync(again);
        Assert.Equal(HttpStatusCode.NotModified, unchanged.StatusCode);

        await File.WriteAllBytesAsync(Path.Combine(server.ContentFolder, "stage"), [.. Bundle, 1]);
        // The time is moved a minute ahead after the write, which would otherwise reset it. The
        // changed file then differs in both length and time, even where file times are coarse.
        File.SetLastWriteTimeUtc(Path.Combine(server.ContentFolder, "stage"), DateTime.UtcNow.AddMinutes(1));
        using var third = new HttpRequestMessage(HttpMethod.Get, Folder + "stage");
        third.Headers.IfNoneMatch.Add(etag);
        using var changed = await server.Http.SendAsync(third);
        Assert.Equal(HttpStatusCode.OK, changed.StatusCode);
        Assert.Equal(Bundle.Length + 1, (await changed.Content.ReadAsByteArrayAsync()).Length);
    }

    [Fact]
    public async Task a_range_request_gets_just_that_range()
    {
        await using var server = await StartWithContentAsync();
        using var request = new HttpRequestMessage(HttpMethod.Get, Folder + "stage");
        request.Headers.Range = new RangeHeaderValue(1000, 1999);

        using var response = await server.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        // HTTP ranges include both ends and C# ranges leave out the last, so 1000-1999 and
        // 1000..2000 are the same 1000 bytes.
        Assert.Equal(Bundle[1000..2000], await response.Content.ReadAsByteArrayAsync());
        Assert.Equal("bytes 1000-1999/5000", response.Content.Headers.ContentRange?.ToString());
    }

    [Fact]
    public async Task names_with_a_subfolder_are_served_and_the_manifest_is_text()
    {
        await using var server = await StartWithContentAsync();

        Assert.Equal("nested", await server.Http.GetStringAsync(Folder + "sub/nested.bin"));
        using var version = await server.Http.GetAsync(Folder + "Version.txt");
        Assert.Equal("text/plain", version.Content.Headers.ContentType?.MediaType);
        // With no-cache a client may keep the manifest but has to check with the server before
        // using it again.
        Assert.Equal("no-cache", version.Headers.CacheControl?.ToString());
    }

    [Theory]
    [InlineData("")]
    [InlineData("sub/")]
    [InlineData("sub")]
    [InlineData(".hidden")]
    [InlineData("missing")]
    public async Task folders_hidden_files_and_missing_names_are_not_found_and_nothing_is_listed(string name)
    {
        await using var server = await StartWithContentAsync();

        using var response = await server.Http.GetAsync(Folder + name);

        // The hidden file and the subfolder do exist, yet they get the same answer as a missing
        // name, so the reply does not give them away.
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    /// <summary>
    /// Ways to write a climb out of the folder or an absolute path: plain, percent-encoded in
    /// either case, with backslashes, encoded twice, and with an invalid UTF-8 form of the slash.
    /// </summary>
    public static readonly TheoryData<string> Escapes =
    [
        "../../secret.txt",
        "..%2F..%2Fsecret.txt",
        "%2E%2E/%2E%2E/secret.txt",
        "%2e%2e%2f%2e%2e%2fsecret.txt",
        "..%5C..%5Csecret.txt",
        "sub/../../../secret.txt",
        "%2Fetc%2Fpasswd",
        "/etc/passwd",
        "//etc/passwd",
        "%252E%252E%252Fsecret.txt",
        "..%c0%af..%c0%afsecret.txt",
    ];

    [Theory, MemberData(nameof(Escapes))]
    public async Task nothing_outside_the_folder_can_be_read(string name)
    {
        await using var server = await StartWithContentAsync();

        // HttpClient would resolve the dot segments itself before sending, and the server would
        // never see these paths.
        var (status, body) = await RawHttp.SendAsync(server.Host.BaseAddress, "GET", Folder + name);

        Assert.NotEqual(200, status);
        Assert.DoesNotContain("SECRET", body);
        // Lines of a Unix password file start with a user name and a colon, so this catches the
        // /etc/passwd entries.
        Assert.DoesNotContain("root:", body);
    }

    [Theory]
    [InlineData("PUT")]
    [InlineData("POST")]
    [InlineData("DELETE")]
    public async Task the_folder_cannot_be_written_to_or_deleted_from(string method)
    {
        await using var server = await StartWithContentAsync();
        var before = Snapshot(server.ScratchFolder);

        foreach (var name in new[] { "stage", "new-file", "../escaped", "..%2Fescaped" })
        {
            var (status, _) = await RawHttp.SendAsync(server.Host.BaseAddress, method, Folder + name, "written");
            Assert.NotEqual(200, status);
        }

        // The status check rules out just a 200; this comparison is what shows that no file was
        // created, removed or resized, either in the content folder or beside it.
        Assert.Equal(before, Snapshot(server.ScratchFolder));
    }

    /// <summary>
    /// Lists path and length for the files below a folder, sorted because enumeration order is not
    /// guaranteed. Files under a directory named data are left out. Contents are not compared, but
    /// overwriting the 5000-byte stage file with the 7 bytes of "written" would show as a new
    /// length.
    /// </summary>
    static string Snapshot(string folder) => string.Join("\n", Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
        .Where(f => !f.Contains(Path.DirectorySeparatorChar + "data" + Path.DirectorySeparatorChar))
        .Order().Select(f => f + ":" + new FileInfo(f).Length));
}

using System.Diagnostics;
using System.Text.RegularExpressions;
using Formicary.Game.Startup;
using Formicary.Server;
using Formicary.Server.Hosting;

namespace Formicary.Game.Tests.Startup;

/// <summary>Which real HTTP server serves a content folder in a test, or none.</summary>
public enum ServerKind
{
    /// <summary>The project's own server, with its static files (lengths, validators, ranges).</summary>
    Project,

    /// <summary>A bare static file server that knows nothing of the game: Python's http.server.</summary>
    Bare,

    /// <summary>No server: the folder read through a "file:" address, as a game whose own server did not start reads its content.</summary>
    Folder,
}

/// <summary>
/// A real server on loopback that serves <see cref="Folder"/> as "/Resources/AssetBundles/Android/", for
/// as long as the test runs. The folder may be changed between runs, as an operator would.
/// </summary>
public sealed class ContentServer : IAsyncDisposable
{
    readonly DirectoryInfo scratch;
    ServerHost? project;
    Process? bare;
    readonly List<string> bareLines = new();

    ContentServer(DirectoryInfo scratch, string folder)
    {
        this.scratch = scratch;
        Folder = folder;
    }

    public string Folder { get; }

    public string BaseAddress { get; private set; } = "";

    public static async Task<ContentServer> StartAsync(ServerKind kind, string folder)
    {
        var server = new ContentServer(Directory.CreateTempSubdirectory("formicary-content-server-"), folder);
        if (kind == ServerKind.Project) await server.StartProjectAsync();
        else if (kind == ServerKind.Bare) server.StartBare();
        else server.BaseAddress = ContentDownload.FolderAddress(server.LinkedRoot()).TrimEnd('/');
        return server;
    }

    /// <summary>The paths the bare server was asked for, in order (it logs each request).</summary>
    public List<string> BareRequests()
    {
        lock (bareLines)
            return bareLines.Select(l => Regex.Match(l, "\"GET ([^ ]+) HTTP")).Where(m => m.Success).Select(m => m.Groups[1].Value).ToList();
    }

    async Task StartProjectAsync()
    {
        project = await ServerHost.StartAsync(new ServerSettings { DataFolder = Path.Combine(scratch.FullName, "data"), ContentFolder = Folder });
        BaseAddress = project.BaseAddress.ToString().TrimEnd('/');
    }

    // The folder appears under the served root by a link, so a change to it is served at once. The root's
    // name holds what a file address must escape.
    string LinkedRoot()
    {
        var web = Path.Combine(scratch.FullName, "web 50%20 #1");
        Directory.CreateDirectory(Path.Combine(web, "Resources", "AssetBundles"));
        Directory.CreateSymbolicLink(Path.Combine(web, "Resources", "AssetBundles", "Android"), Folder);
        return web;
    }

    void StartBare()
    {
        var web = LinkedRoot();
        var start = new ProcessStartInfo("python3") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-u", "-m", "http.server", "0", "--bind", "127.0.0.1", "--directory", web }) start.ArgumentList.Add(a);
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException("python3 did not start");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("The bare static file server of these tests is Python's http.server: install python3 (apt-get install python3). " + e.Message);
        }
        bare = process;
        var port = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        void OnLine(object? _, DataReceivedEventArgs e)
        {
            if (e.Data == null) return;
            lock (bareLines) bareLines.Add(e.Data);
            var m = Regex.Match(e.Data, @"port (\d+)");
            if (m.Success) port.TrySetResult(int.Parse(m.Groups[1].Value));
        }
        process.OutputDataReceived += OnLine;
        process.ErrorDataReceived += OnLine;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!port.Task.Wait(TimeSpan.FromSeconds(20))) throw new InvalidOperationException("python3 -m http.server did not say its port");
        BaseAddress = "http://127.0.0.1:" + port.Task.Result;
    }

    public async ValueTask DisposeAsync()
    {
        if (project != null) await project.DisposeAsync();
        if (bare != null)
        {
            bare.Kill();
            await bare.WaitForExitAsync();
            bare.Dispose();
        }
        scratch.Delete(true);
    }
}

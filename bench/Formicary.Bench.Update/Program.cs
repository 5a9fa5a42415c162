using System.Diagnostics;
using System.Globalization;
using Formicary.Content.Build;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Hosting.Bridge;
using Formicary.Engine.Services;
using Formicary.Game.Online;
using Formicary.Game.Startup;
using Formicary.Server;
using Formicary.Server.Hosting;

// Downloads the game's whole content from the server the desktop game embeds, with the game's own
// content update into an empty data folder, and, in the same run, with one curl process fetching the
// same files (Version.txt and every bundle) over one connection. Rounds alternate; the medians give the
// figure: the update's throughput as a share of curl's. The game's frames run back to back here, giving
// up the core between frames as a game loop waiting for the screen does (a loop that spins takes a
// core from the download's own threads); beside it the same update with frames paced at 60 a second,
// as in a window, where each file costs at least the frame in which its end is seen.
var rounds = 15;
string? folder = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--rounds": rounds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--dir": folder = args[++i]; break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}
if (rounds is < 1 or > 200)
{
    Console.Error.WriteLine("--rounds 1..200");
    return 2;
}
if (!File.Exists("/usr/bin/curl"))
{
    Console.Error.WriteLine("curl is not installed (apt-get install curl)");
    return 2;
}

var scratch = folder == null ? Directory.CreateTempSubdirectory("formicary-bench-update-") : Directory.CreateDirectory(Path.Combine(folder, "formicary-bench-update-" + Environment.ProcessId));
try
{
    var content = ContentBuilder.Build();
    var served = Path.Combine(scratch.FullName, "served");
    Directory.CreateDirectory(served);
    foreach (var (name, bytes) in content.ContentFiles) File.WriteAllBytes(Path.Combine(served, name), bytes);
    var names = content.ContentFiles.Select(f => f.Name).ToList();
    var totalBytes = content.ContentFiles.Sum(f => (long)f.Bytes.Length);
    await using var server = await ServerHost.StartAsync(new ServerSettings { DataFolder = Path.Combine(scratch.FullName, "server"), ContentFolder = served });
    var address = server.BaseAddress.ToString().TrimEnd('/');
    Console.WriteLine($"content: {names.Count} files, {totalBytes / 1024.0 / 1024.0:F2} MB, served at {address}");

    var game = new List<double>();
    var paced = new List<double>();
    var curlWall = new List<double>();
    var curlTransfer = new List<double>();
    // One of each first, not counted: connections, JIT and the disk cache warm up.
    for (var round = -1; round < rounds; round++)
    {
        var seconds = Update(scratch.FullName, address, round, paced: false);
        var windowed = Update(scratch.FullName, address, round, paced: true);
        var (wall, transfer) = Curl(scratch.FullName, address, names, round);
        if (round < 0) continue;
        game.Add(seconds);
        paced.Add(windowed);
        curlWall.Add(wall);
        curlTransfer.Add(transfer);
    }

    double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }
    string Rate(double seconds) => $"{totalBytes / seconds / 1024 / 1024,8:F1} MB/s";
    var g = Median(game);
    var cw = Median(curlWall);
    var ct = Median(curlTransfer);
    Console.WriteLine($"rounds: {rounds}, medians:");
    Console.WriteLine($"  game update             {g * 1000,8:F1} ms  {Rate(g)}");
    Console.WriteLine($"  game update at 60 fps   {Median(paced) * 1000,8:F1} ms  {Rate(Median(paced))}");
    Console.WriteLine($"  curl, whole run         {cw * 1000,8:F1} ms  {Rate(cw)}");
    Console.WriteLine($"  curl, transfers only    {ct * 1000,8:F1} ms  {Rate(ct)}");
    Console.WriteLine($"ratio (game throughput / curl throughput): {cw / g:F2} against the curl run, {ct / g:F2} against its transfers alone");
    return 0;
}
finally
{
    scratch.Delete(true);
}

// The content update of a first start into an empty data folder, in seconds; paced, each frame takes a
// sixtieth of a second as in a window.
static double Update(string scratch, string address, int round, bool paced)
{
    var data = Path.Combine(scratch, "game" + round.ToString(CultureInfo.InvariantCulture) + (paced ? "p" : ""));
    Directory.CreateDirectory(data);
    using var host = new EngineHost(new HeadlessPlatform());
    Application.PersistentDataPath = data;
    Application.InternetReachableOverride = true;
    HostBridge.Host = new RecordingHost();
    OnlineSettings.Current = OnlineSettings.ForServer(address);
    var helper = new SceneObject("Updater").AddComponent<AssetBundleUpdateHelper>();
    var done = false;
    DownloadErrorType? failed = null;
    var clock = Stopwatch.StartNew();
    var frames = 0;
    helper.Run(() => done = true, e => failed = e, _ => { });
    while (!done && failed == null)
    {
        host.RunFrame();
        frames++;
        if (!paced)
        {
            Thread.Yield();
            continue;
        }
        var next = TimeSpan.FromSeconds(frames / 60.0);
        if (clock.Elapsed < next) Thread.Sleep(next - clock.Elapsed);
    }
    var seconds = clock.Elapsed.TotalSeconds;
    if (failed != null) throw new InvalidOperationException("the update failed: " + failed);
    Directory.Delete(data, true);
    return seconds;
}

// One curl process for every file, over one connection, written to disk as the game writes them.
static (double Wall, double Transfers) Curl(string scratch, string address, List<string> names, int round)
{
    var into = Path.Combine(scratch, "curl" + round.ToString(CultureInfo.InvariantCulture));
    Directory.CreateDirectory(into);
    var start = new ProcessStartInfo("/usr/bin/curl") { RedirectStandardOutput = true, UseShellExecute = false };
    foreach (var a in new[] { "-sS", "--fail", "--output-dir", into, "-w", "%{time_total}\\n" }) start.ArgumentList.Add(a);
    foreach (var name in names)
    {
        start.ArgumentList.Add("-o");
        start.ArgumentList.Add(name);
        start.ArgumentList.Add(address + "/Resources/AssetBundles/Android/" + name);
    }
    var clock = Stopwatch.StartNew();
    using var curl = Process.Start(start)!;
    var output = curl.StandardOutput.ReadToEnd();
    curl.WaitForExit();
    var wall = clock.Elapsed.TotalSeconds;
    if (curl.ExitCode != 0) throw new InvalidOperationException("curl failed with exit code " + curl.ExitCode);
    var transfers = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Sum(t => double.Parse(t, CultureInfo.InvariantCulture));
    Directory.Delete(into, true);
    return (wall, transfers);
}

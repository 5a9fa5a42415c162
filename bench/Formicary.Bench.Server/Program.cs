using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Formicary.Server;
using Formicary.Server.Hosting;

// Loads the server on loopback with wrk and compares, in one run, the comment queries and sends of
// each storage engine with a minimal endpoint of the same server that returns a constant. Every load
// runs a bounded time, a bounded number of rounds; the figure is the ratio to the constant endpoint.
var seconds = 3;
var rounds = 3;
var connections = 64;
var threads = 4;
var postgres = Environment.GetEnvironmentVariable("FORMICARY_POSTGRES");
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--seconds": seconds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--rounds": rounds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--connections": connections = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--threads": threads = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--postgres": postgres = args[++i]; break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}
if (seconds is < 1 or > 60 || rounds is < 1 or > 9 || connections is < 1 or > 1000 || threads is < 1 or > 64)
{
    Console.Error.WriteLine("--seconds 1..60, --rounds 1..9, --connections 1..1000, --threads 1..64");
    return 2;
}
if (!File.Exists("/usr/bin/wrk"))
{
    Console.Error.WriteLine("wrk is not installed (apt-get install wrk)");
    return 2;
}

var scratch = Directory.CreateTempSubdirectory("formicary-bench-server-");
var sendScript = Path.Combine(scratch.FullName, "send.lua");
// Each request sends a different comment, as players would.
File.WriteAllText(sendScript, """
    local n = 0
    request = function()
      n = n + 1
      return wrk.format("POST", "/api/bullet/send?content=bench%20comment%20" .. n,
        { ["Content-Type"] = "application/x-www-form-urlencoded" }, "")
    end
    """);
var rows = new List<(string Engine, string Load, double Rate, long Errors, double Ratio)>();
try
{
    var engines = new List<(string Name, string? Connection)> { ("SQLite", null) };
    if (!string.IsNullOrWhiteSpace(postgres)) engines.Add(("PostgreSQL", postgres));
    else Console.WriteLine("PostgreSQL: skipped (set FORMICARY_POSTGRES or --postgres to a database the bench may fill)");

    foreach (var (name, given) in engines)
    {
        // A database of its own, dropped at the end, so the bench never fills one somebody uses.
        var connection = given == null ? null : await BenchDatabase.CreateAsync(given);
        try
        {
            await RunAsync(name, connection);
        }
        finally
        {
            if (connection != null) await BenchDatabase.DropAsync(given!, connection);
        }
    }

    Console.WriteLine();
    Console.WriteLine($"wrk -t{threads} -c{connections} -d{seconds}s on loopback, {rounds} rounds, {Environment.ProcessorCount} cores shared by wrk and the server;");
    Console.WriteLine("ratio: the median of each load over the constant endpoint measured just before it");
    Console.WriteLine($"{"engine",-11} {"load",-50} {"req/s",10} {"errors",7} {"ratio",6}");
    foreach (var r in rows) Console.WriteLine($"{r.Engine,-11} {r.Load,-50} {r.Rate,10:F0} {r.Errors,7} {r.Ratio,6:F2}");
    return 0;
}
finally
{
    Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    scratch.Delete(recursive: true);
}

async Task RunAsync(string name, string? connection)
{
    var settings = new ServerSettings
    {
        DataFolder = Path.Combine(scratch.FullName, name),
        ContentFolder = Path.Combine(scratch.FullName, "content"),
        PostgresConnection = connection,
        SendLimit = int.MaxValue,
    };
    await using var server = await ServerHost.StartAsync(settings);
    await using var uncached = await ServerHost.StartAsync(settings with { CacheMilliseconds = 0 });
    using var http = new HttpClient { BaseAddress = server.BaseAddress };
    // A full page of comments, as a busy board has.
    for (var i = 0; i < settings.QueryPageSize; i++)
        (await http.PostAsync("/api/bullet/send?content=" + Uri.EscapeDataString($"第{i}条评论 comment {i}"), new FormUrlEncodedContent([]))).Dispose();
    var newest = System.Text.Json.JsonDocument.Parse(await http.GetStringAsync("/api/bullet/queryBullet")).RootElement.GetProperty("data")[0].GetProperty("id").GetInt64();

    // The first fetch's reply as a plain file of the content folder: the same bytes, with no query behind them.
    var pageBytes = await http.GetByteArrayAsync("/api/bullet/queryBullet");
    await File.WriteAllBytesAsync(Path.Combine(settings.ContentFolder, "page.json"), pageBytes);
    var loads = new (string Label, Uri Server, string Path)[]
    {
        ($"query, first fetch (page of {settings.QueryPageSize}, {pageBytes.Length} bytes)", server.BaseAddress, "/api/bullet/queryBullet"),
        ("query, poll (?id=newest, nothing new)", server.BaseAddress, "/api/bullet/queryBullet?id=" + newest),
        ("query, first fetch, no cache (a read per query)", uncached.BaseAddress, "/api/bullet/queryBullet"),
        ("the first fetch's bytes as a static file", server.BaseAddress, "/Resources/AssetBundles/Android/page.json"),
    };
    foreach (var load in loads) Wrk(load.Server, load.Path, null, 1); // warm the JIT, the pools and the caches
    Wrk(server.BaseAddress, ServerApp.LivePath, null, 1);

    // Each load right after a run of the constant endpoint, a few rounds over: on a shared machine
    // the pair sees the same weather, and the median ratio says more than one run.
    var constants = new List<double>();
    foreach (var load in loads)
    {
        var rates = new List<double>();
        var ratios = new List<double>();
        long errors = 0;
        for (var round = 0; round < rounds; round++)
        {
            var constant = Wrk(server.BaseAddress, ServerApp.LivePath, null, seconds);
            var measured = Wrk(load.Server, load.Path, null, seconds);
            constants.Add(constant.Rate);
            rates.Add(measured.Rate);
            ratios.Add(measured.Rate / constant.Rate);
            errors += constant.Errors + measured.Errors;
        }
        rows.Add((name, load.Label, Median(rates), errors, Median(ratios)));
    }
    // Sends grow the table, so one paired run.
    var beforeSends = Wrk(server.BaseAddress, ServerApp.LivePath, null, seconds);
    var sends = Wrk(server.BaseAddress, "/api/bullet/send", sendScript, seconds);
    constants.Add(beforeSends.Rate);
    rows.Add((name, "send (a commit per comment)", sends.Rate, sends.Errors, sends.Rate / beforeSends.Rate));
    rows.Insert(rows.Count - loads.Length - 1, (name, $"constant {ServerApp.LivePath} (median of {constants.Count})", Median(constants), 0, 1));
}

static double Median(List<double> values)
{
    var sorted = values.Order().ToList();
    return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
}

(double Rate, long Errors) Wrk(Uri server, string path, string? script, int duration)
{
    var start = new ProcessStartInfo("/usr/bin/wrk") { RedirectStandardOutput = true, UseShellExecute = false };
    foreach (var arg in new[] { $"-t{threads}", $"-c{connections}", $"-d{duration}s", "--timeout", "10s" }) start.ArgumentList.Add(arg);
    if (script != null)
    {
        start.ArgumentList.Add("-s");
        start.ArgumentList.Add(script);
    }
    start.ArgumentList.Add(server + path.TrimStart('/'));
    using var wrk = Process.Start(start)!;
    var output = wrk.StandardOutput.ReadToEnd();
    if (!wrk.WaitForExit(TimeSpan.FromSeconds(duration + 30))) wrk.Kill();
    var rate = Regex.Match(output, @"Requests/sec:\s+([\d.]+)");
    if (!rate.Success) throw new InvalidOperationException("wrk gave no rate:\n" + output);
    var errors = Regex.Match(output, @"Non-2xx or 3xx responses:\s+(\d+)");
    var socket = Regex.Match(output, @"Socket errors: connect (\d+), read (\d+), write (\d+), timeout (\d+)");
    var failed = (errors.Success ? long.Parse(errors.Groups[1].Value) : 0)
        + (socket.Success ? Enumerable.Range(1, 4).Sum(g => long.Parse(socket.Groups[g].Value)) : 0);
    return (double.Parse(rate.Groups[1].Value, CultureInfo.InvariantCulture), failed);
}

using System.Diagnostics;
using System.Security.Cryptography;
using Formicary.Engine.Hosting;
using Formicary.Engine.Services;
using Formicary.Game.Save;
using Proto;

// Starts the headless game again and again on one data folder and kills it with SIGKILL: half the
// cycles at a step of the save write (the game kills itself there, see KillPoint), half at a random
// moment. After each kill it does what the next start does with the save (SaveFile.Load) and checks:
// a save loads, it is the last one written before the kill or a newer one, and no temporary file of
// the dead process is left. Usage: --cycles N (default 300), --seed S.
var cycles = Option("--cycles", 300);
var random = new Random(Option("--seed", 13));
string[] steps =
[
    "backup.before-temp", "backup.before-write", "backup.before-fsync", "backup.before-rename", "backup.after-rename",
    "save.before-temp", "save.before-write", "save.before-fsync", "save.before-rename", "save.after-rename",
];

// The save reader logs through an engine host, as in the game.
using var engine = new EngineHost(new HeadlessPlatform());
var game = Path.Combine(AppContext.BaseDirectory, "Formicary.dll");
var data = Directory.CreateTempSubdirectory("formicary-kill-").FullName;
var savePath = Path.Combine(data, "playerData.d");
var errors = new List<string>();
var infos = new List<string>();
Log.Written += (level, line) => (level == LogLevel.Error ? errors : infos).Add(line);

var seen = new List<string>();
UserSaveData? lastSeen = null;
int lostSaves = 0, olderLoads = 0, damagedLoads = 0, restored = 0, staleAfterKill = 0, staleAfterStart = 0, savesSeen = 0;
long staleBytes = 0, coinsLost = 0, maxSavesBack = 0;
var stepKills = new Dictionary<string, int>();
var watch = Stopwatch.StartNew();

for (var cycle = 0; cycle < cycles; cycle++)
{
    var atStep = cycle % 2 == 0;
    var step = steps[cycle / 2 % steps.Length];
    var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
    foreach (var a in new[] { game, "--data-dir", data, "--headless", "--seconds", "1000000", "--ads", "instant" }) start.ArgumentList.Add(a);
    if (atStep)
    {
        start.Environment["FORMICARY_KILL_AT"] = step;
        start.Environment["FORMICARY_KILL_SKIP"] = random.Next(0, 4).ToString();
    }
    using var process = Process.Start(start)!;
    process.OutputDataReceived += (_, _) => { };
    process.ErrorDataReceived += (_, _) => { };
    process.BeginOutputReadLine();
    process.BeginErrorReadLine();
    var killAt = atStep ? TimeSpan.FromSeconds(60) : TimeSpan.FromMilliseconds(random.Next(100, 2500));
    var began = Stopwatch.StartNew();
    while (!process.HasExited && began.Elapsed < killAt)
    {
        Watch();
        Thread.Sleep(2);
    }
    if (!process.HasExited) process.Kill();
    process.WaitForExit();
    Watch();
    if (atStep) stepKills[step] = stepKills.GetValueOrDefault(step) + (process.ExitCode == 137 ? 1 : 0);

    staleAfterKill += Temporaries().Length;
    errors.Clear();
    infos.Clear();
    var loaded = SaveFile.Load(savePath);
    if (errors.Any(e => e.Contains("damaged"))) damagedLoads++;
    if (infos.Any(i => i.Contains("restored from the backup"))) restored++;
    foreach (var file in Temporaries())
    {
        staleAfterStart++;
        staleBytes += new FileInfo(file).Length;
    }
    if (lastSeen == null) continue;
    if (loaded == null)
    {
        lostSaves++;
        Console.WriteLine($"cycle {cycle}: no save loaded ({string.Join("; ", errors)})");
        continue;
    }
    var index = seen.LastIndexOf(Hash(loaded));
    if (index >= 0 && index < seen.Count - 1)
    {
        olderLoads++;
        maxSavesBack = Math.Max(maxSavesBack, seen.Count - 1 - index);
        coinsLost += (long)(lastSeen.BaseData.CoinCount - Math.Min(lastSeen.BaseData.CoinCount, loaded.BaseData.CoinCount));
        Console.WriteLine($"cycle {cycle}: loaded a save {seen.Count - 1 - index} older than the last one written (coins {loaded.BaseData.CoinCount} at {loaded.BaseData.LastLeaveTimestamp}, last {lastSeen.BaseData.CoinCount} at {lastSeen.BaseData.LastLeaveTimestamp})");
    }
    // What loaded is where the next run goes on from.
    lastSeen = loaded;
    if (seen[^1] != Hash(loaded)) seen.Add(Hash(loaded));
}

Console.WriteLine($"{cycles} cycles in {watch.Elapsed.TotalSeconds:F0} s ({cycles / 2} at a step of the save write, {cycles - cycles / 2} at random moments), {savesSeen} saves written and seen");
Console.WriteLine("kills at steps: " + string.Join(", ", steps.Select(s => $"{s} {stepKills.GetValueOrDefault(s)}")));
Console.WriteLine($"lost saves (none loaded): {lostSaves}; loads older than the last save written: {olderLoads} (at most {maxSavesBack} saves back, {coinsLost} coins)");
Console.WriteLine($"damaged saves at the next start: {damagedLoads}; restored from the backup: {restored}");
Console.WriteLine($"temporary files left by kills: {staleAfterKill}; still there after the next start: {staleAfterStart} ({staleBytes} bytes)");
Directory.Delete(data, recursive: true);
return lostSaves + olderLoads + damagedLoads + staleAfterStart == 0 ? 0 : 1;

void Watch()
{
    byte[] bytes;
    try { bytes = File.ReadAllBytes(savePath); }
    catch (IOException) { return; }
    if (!SaveFile.TryParse(bytes, out var save, out _)) return;
    var hash = Hash(save);
    if (seen.Count > 0 && seen[^1] == hash) return;
    seen.Add(hash);
    lastSeen = save;
    savesSeen++;
}

string[] Temporaries() => Directory.GetFiles(data, ".playerData.d*.tmp");

static string Hash(UserSaveData save) => Convert.ToHexString(SHA256.HashData(SaveFile.ToBytes(save)));

int Option(string name, int fallback)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1]) : fallback;
}

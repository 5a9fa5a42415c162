using System.Diagnostics;
using Formicary.Engine.Raylib;

namespace Formicary.Bench.Game;

/// <summary>
/// Start-up to the first frame, as a player starts the game a second time: the game's own program with
/// --frames 1 on a data folder its first start filled, against a bare Raylib-cs program that opens a
/// window of the same size and draws one frame. Both say when their first frame is on the screen (the
/// window loop's line); each is timed from launch to that line and to its exit, and its peak resident
/// memory is read at that line and at the end. Both programs are built the same way: as the bench is
/// (a Release build, compiled at run time), or both published ReadyToRun.
/// </summary>
static class StartBench
{
    public readonly record struct Start(double FirstFrameMs, double ExitMs, long FirstFramePeak, long Peak);

    public static void Report(int runs, bool readyToRun)
    {
        var folder = AppContext.BaseDirectory;
        var built = Path.Combine(Path.GetTempPath(), $"formicary-bench-r2r-{Environment.ProcessId}");
        string gameDll, bareDll, mode;
        if (readyToRun)
        {
            gameDll = Publish("src/Formicary.Desktop", Path.Combine(built, "game"), "Formicary.dll");
            bareDll = Publish("bench/Formicary.Bench.FirstFrame", Path.Combine(built, "bare"), "Formicary.Bench.FirstFrame.dll");
            mode = "both published ReadyToRun (dotnet publish -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true)";
        }
        else
        {
            gameDll = Path.Combine(folder, "Formicary.dll");
            bareDll = Path.Combine(folder, "Formicary.Bench.FirstFrame.dll");
            mode = "both the Release build beside the bench, compiled at run time";
        }
        var data = Directory.CreateTempSubdirectory("formicary-bench-start-").FullName;
        string[] gameArgs = [gameDll, "--data-dir", data, "--frames", "1", "--ads", "instant"];
        string[] bareArgs = [bareDll];
        try
        {
            // The first start builds the content and writes the save; the runtime's files get cached.
            var cold = Launch(gameArgs);
            Launch(bareArgs);
            var game = new List<Start>();
            var bare = new List<Start>();
            for (var run = 0; run < runs; run++)
            {
                bare.Add(Launch(bareArgs));
                game.Add(Launch(gameArgs));
            }
            Console.WriteLine();
            Console.WriteLine($"start to the first frame, medians of {runs} warm starts taking turns; build: {mode}");
            Console.WriteLine($"  game:        first frame {Median(game, s => s.FirstFrameMs):F0} ms, peak memory by then {Median(game, s => s.FirstFramePeak / 1048576.0):F0} MB; exit {Median(game, s => s.ExitMs):F0} ms, peak {Median(game, s => s.Peak / 1048576.0):F0} MB (first start, building the content: {cold.ExitMs:F0} ms)");
            Console.WriteLine($"  bare:        first frame {Median(bare, s => s.FirstFrameMs):F0} ms, peak memory by then {Median(bare, s => s.FirstFramePeak / 1048576.0):F0} MB; exit {Median(bare, s => s.ExitMs):F0} ms, peak {Median(bare, s => s.Peak / 1048576.0):F0} MB");
            Console.WriteLine($"  game / bare: first frame {Ratio(game, bare, s => s.FirstFrameMs):F2} in time (goal: at most 1.5), {Ratio(game, bare, s => s.FirstFramePeak):F2} in memory (goal: at most 1.5)");
            Console.WriteLine($"               launch to exit {Ratio(game, bare, s => s.ExitMs):F2} in time, {Ratio(game, bare, s => s.Peak):F2} in memory");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
            try { if (Directory.Exists(built)) Directory.Delete(built, recursive: true); }
            catch (IOException) { }
        }
    }

    static double Median(List<Start> starts, Func<Start, double> value) => WindowBench.Median(starts.ConvertAll(s => value(s)));

    // The median of the runs' own ratios: a run of each, side by side, shares the machine's moment.
    static double Ratio(List<Start> game, List<Start> bare, Func<Start, double> value) =>
        WindowBench.Median(game.Select((g, i) => value(g) / value(bare[i])).ToList());

    /// <summary>Publishes a project of the repository ReadyToRun into <paramref name="output"/>; the path of its program.</summary>
    static string Publish(string project, string output, string dll)
    {
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Formicary.slnx")))
            root = Path.GetDirectoryName(root.TrimEnd(Path.DirectorySeparatorChar)) ?? throw new InvalidOperationException("the repository is not above the bench");
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, WorkingDirectory = root };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-r", "linux-x64", "--self-contained", "false", "-p:PublishReadyToRun=true", "-o", output, "-v", "q", "-nologo" })
            info.ArgumentList.Add(a);
        Console.WriteLine($"publishing {project} ReadyToRun...");
        using var process = Process.Start(info)!;
        var said = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"dotnet publish {project} failed:\n{said}");
        return Path.Combine(output, dll);
    }

    static Start Launch(string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        var status = $"/proc/{process.Id}/status";
        var firstFrameMs = -1.0;
        long firstFramePeak = 0;
        using var shown = new ManualResetEventSlim();
        process.OutputDataReceived += (_, e) =>
        {
            if (shown.IsSet || e.Data == null || !e.Data.Contains(WindowLoop.FirstFrameShown, StringComparison.Ordinal)) return;
            firstFrameMs = clock.Elapsed.TotalMilliseconds;
            firstFramePeak = HighWaterMark(status);
            shown.Set();
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        long peak = 0;
        // The high-water mark only grows: the last reading before the exit is the peak, near enough.
        while (!process.HasExited)
        {
            peak = Math.Max(peak, HighWaterMark(status));
            Thread.Sleep(1);
        }
        process.WaitForExit();
        var ms = clock.Elapsed.TotalMilliseconds;
        if (process.ExitCode != 0) throw new InvalidOperationException($"{string.Join(' ', args)} ended with {process.ExitCode}");
        if (!shown.Wait(TimeSpan.FromSeconds(5))) throw new InvalidOperationException($"{string.Join(' ', args)} never said \"{WindowLoop.FirstFrameShown}\"");
        return new Start(firstFrameMs, ms, firstFramePeak, Math.Max(peak, firstFramePeak));
    }

    static long HighWaterMark(string status)
    {
        try
        {
            foreach (var line in File.ReadLines(status))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim()) * 1024;
        }
        catch (IOException)
        {
        }
        return 0;
    }
}

using System.Diagnostics;

namespace Formicary.Bench.Game;

/// <summary>
/// Start-up to the first frame, as a player starts the game a second time: the game's own program with
/// --frames 1 on a data folder its first start filled, against a bare Raylib-cs program that opens a
/// window of the same size and draws one frame. Each is timed from launch to exit, and its peak
/// resident memory read while it runs.
/// </summary>
static class StartBench
{
    public readonly record struct Start(double Milliseconds, long PeakBytes);

    /// <param name="gameDll">The game to start: the build beside the bench, or another (a ReadyToRun publish, say).</param>
    public static void Report(int runs, string? gameDll = null)
    {
        var folder = AppContext.BaseDirectory;
        gameDll ??= Path.Combine(folder, "Formicary.dll");
        var bareDll = Path.Combine(folder, "Formicary.Bench.FirstFrame.dll");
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
            var ratios = new List<double>();
            var memory = new List<double>();
            for (var run = 0; run < runs; run++)
            {
                var b = Launch(bareArgs);
                var g = Launch(gameArgs);
                bare.Add(b);
                game.Add(g);
                ratios.Add(g.Milliseconds / b.Milliseconds);
                memory.Add(g.PeakBytes / (double)b.PeakBytes);
            }
            Console.WriteLine();
            Console.WriteLine($"start to the first frame (launch to exit with --frames 1), medians of {runs} warm starts of {gameDll}");
            Console.WriteLine($"  game:       {Ms(game):F0} ms, peak memory {Mb(game):F0} MB (first start, building the content: {cold.Milliseconds:F0} ms)");
            Console.WriteLine($"  bare:       {Ms(bare):F0} ms, peak memory {Mb(bare):F0} MB");
            Console.WriteLine($"  game / bare: {WindowBench.Median(ratios):F2} in time (goal: at most 1.5), {WindowBench.Median(memory):F2} in memory (goal: at most 1.5)");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    static double Ms(List<Start> starts) => WindowBench.Median(starts.ConvertAll(s => s.Milliseconds));

    static double Mb(List<Start> starts) => WindowBench.Median(starts.ConvertAll(s => s.PeakBytes / 1048576.0));

    static Start Launch(string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var status = $"/proc/{process.Id}/status";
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
        return new Start(ms, peak);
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

using System.Diagnostics;
using Formicary.Engine.Hosting;
using Formicary.Game.World;

namespace Formicary.Bench.Game;

/// <summary>
/// The whole game scene with no window (the balance simulator's way to play): HUD, popup and all, on
/// the headless host, with a crowd of working ants. Reports the cost of a frame once the crowd is
/// spread over the floor, and the bytes a frame allocates.
/// </summary>
static class HeadlessBench
{
    const float WarmSeconds = 20f;

    public readonly record struct Result(int Ants, int Working, double Median, double Mean, double BytesPerFrame);

    public static Result Run(int ants, int frames)
    {
        using var game = BenchGame.Start(new HeadlessPlatform(1f / 60f), ants);
        var host = game.Host;
        using var scope = host.Enter();
        host.RunSeconds(WarmSeconds);
        // The warm-up takes a fraction of a second of the machine's time: pauses let the runtime finish
        // compiling the frame's code in its optimised form before the frames are timed.
        for (var i = 0; i < 3; i++)
        {
            Thread.Sleep(300);
            host.RunFrames(100);
        }

        var times = new double[frames];
        var clock = new Stopwatch();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            clock.Restart();
            host.RunFrame();
            times[i] = clock.Elapsed.TotalMilliseconds;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var working = 0;
        foreach (var list in game.World.RoleControl.CurAllRoles.Values)
            foreach (var ant in list)
                if (ant.RoleState == RoleState.Working) working++;
        Array.Sort(times);
        return new Result(game.Ants, working, times[frames / 2], times.Average(), bytes / (double)frames);
    }

    public static void Report(int frames, int runs)
    {

        Console.WriteLine();
        Console.WriteLine($"headless, the whole game scene at 60 frames a second after {WarmSeconds} s of play, {frames} frames a run, medians of {runs} runs");
        var small = new List<Result>();
        var large = new List<Result>();
        var ratios = new List<double>();
        for (var run = 0; run < runs; run++)
        {
            var a = Run(200, frames);
            var b = Run(1000, frames);
            small.Add(a);
            large.Add(b);
            // The mean: a crowd's work comes in bursts (a delivery, a coin flying), which the median of a
            // small crowd's frames leaves out.
            ratios.Add(b.Mean / a.Mean);
        }
        foreach (var r in new[] { small, large })
        {
            var m = WindowBench.Median(r.ConvertAll(x => x.Median));
            var mean = WindowBench.Median(r.ConvertAll(x => x.Mean));
            var bytes = WindowBench.Median(r.ConvertAll(x => x.BytesPerFrame));
            Console.WriteLine($"  {r[0].Ants} ants ({r[0].Working} working): median {m:F3} ms, mean {mean:F3} ms a frame; {bytes:F0} bytes allocated a frame");
        }
        Console.WriteLine($"  1000 ants / 200 ants, mean frame: {WindowBench.Median(ratios):F2} (goal: at most 5.5; bytes a frame at 200 ants: goal 0)");
    }
}

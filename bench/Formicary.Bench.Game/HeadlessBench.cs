using System.Diagnostics;
using Formicary.Engine.Hosting;
using Formicary.Game.World;

namespace Formicary.Bench.Game;

/// <summary>
/// The whole game scene with no window (the balance simulator's way to play): HUD, popup and all, on
/// the headless host, with a crowd of working ants. Reports the cost of a frame once the crowd is
/// spread over the floor, and the bytes a frame allocates, for a small and a large crowd played side
/// by side.
/// </summary>
static class HeadlessBench
{
    const float WarmSeconds = 20f;

    /// <summary>Turns the two crowds take in a run, a share of the frames at a time.</summary>
    const int Turns = 20;

    public readonly record struct Result(int Ants, int Working, int Moving, int Pieces, double Median, double Mean, double BytesPerFrame);

    /// <summary>
    /// Both crowds, each in a host of its own, warmed alike and then timed in turns, so that a busy
    /// moment of the machine (other programs, the runtime's own work) weighs on both.
    /// </summary>
    public static (Result Small, Result Large) Run(int small, int large, int frames)
    {
        using var a = new Crowd(small, frames);
        using var b = new Crowd(large, frames);
        a.Warm();
        b.Warm();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var chunk = Math.Max(1, frames / Turns);
        for (var done = 0; done < frames; done += chunk)
        {
            var n = Math.Min(chunk, frames - done);
            a.Time(n);
            b.Time(n);
        }
        return (a.Result(), b.Result());
    }

    sealed class Crowd : IDisposable
    {
        readonly BenchGame game;
        readonly double[] times;
        readonly Stopwatch clock = new();
        int timed;
        long bytes;

        public Crowd(int ants, int frames)
        {
            game = BenchGame.Start(new HeadlessPlatform(1f / 60f), ants);
            times = new double[frames];
        }

        public void Warm()
        {
            var host = game.Host;
            using var scope = host.Enter();
            host.RunSeconds(WarmSeconds);
            // The warm-up takes a fraction of a second of the machine's time: pauses let the runtime
            // finish compiling the frame's code in its optimised form before the frames are timed.
            for (var i = 0; i < 3; i++)
            {
                Thread.Sleep(300);
                host.RunFrames(100);
            }
        }

        public void Time(int frames)
        {
            var host = game.Host;
            using var scope = host.Enter();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++)
            {
                clock.Restart();
                host.RunFrame();
                times[timed++] = clock.Elapsed.TotalMilliseconds;
            }
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        public Result Result()
        {
            using var scope = game.Host.Enter();
            var working = 0;
            var moving = 0;
            foreach (var list in game.World.RoleControl.CurAllRoles.Values)
                foreach (var ant in list)
                {
                    if (ant.RoleState == RoleState.Working) working++;
                    if (ant is NormalRole { IsMoving: true }) moving++;
                }
            var sorted = times[..timed];
            Array.Sort(sorted);
            var pieces = game.World.CurStageCtrl?.PieceList.Count ?? 0;
            return new Result(game.Ants, working, moving, pieces, sorted[timed / 2], sorted.Average(), bytes / (double)timed);
        }

        public void Dispose() => game.Dispose();
    }

    public static void Report(int frames, int runs)
    {
        Console.WriteLine();
        Console.WriteLine($"headless, the whole game scene at 60 frames a second, the added ants leaving over {BenchGame.CrowdLeaveSeconds} s, then {WarmSeconds} s of play;");
        Console.WriteLine($"  both crowds side by side, {frames} frames each a run in {Turns} turns, medians of {runs} runs");
        var small = new List<Result>();
        var large = new List<Result>();
        var ratios = new List<double>();
        for (var run = 0; run < runs; run++)
        {
            var (a, b) = Run(200, 1000, frames);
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
            var last = r[^1];
            Console.WriteLine($"  {last.Ants} ants ({last.Working} working, {last.Moving} walking at the end, {last.Pieces} pieces left): median {m:F3} ms, mean {mean:F3} ms a frame; {bytes:F0} bytes allocated a frame");
        }
        Console.WriteLine($"  1000 ants / 200 ants, mean frame: {WindowBench.Median(ratios):F2} (runs: {string.Join(", ", ratios.ConvertAll(x => x.ToString("F2")))}; goal: at most 5.5; bytes a frame at 200 ants: goal 0)");
    }
}

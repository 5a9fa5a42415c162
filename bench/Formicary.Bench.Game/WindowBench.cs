using System.Diagnostics;
using Formicary.Engine.Core;
using Formicary.Engine.Raylib;
using Formicary.Engine.Raylib.Ui;
using Formicary.Engine.Rendering;
using Formicary.Engine.Rendering.Batching;
using Formicary.Engine.Text;
using Formicary.Engine.UI;
using Formicary.Game.Scenes;
using Image = Formicary.Engine.UI.Image;

namespace Formicary.Bench.Game;

/// <summary>
/// The game scene drawn in the window, beside the bare loop of the same frame, in one run: the whole
/// frame (the game's logic included) against the bare loop, then a still frame drawn again with one
/// part switched off at a time, to say what each part costs.
/// </summary>
static class WindowBench
{
    /// <summary>Simulated seconds played without drawing first, so the ants are spread over the floor.</summary>
    const float WarmSeconds = 30f;

    /// <summary>Frames drawn after a part is switched off or on, before measuring: merged chunks settle.</summary>
    const int SettleFrames = 16;

    /// <summary>Frames drawn before the first measure.</summary>
    const int WarmFrames = 150;

    /// <summary>Turns the engine and the bare loop take in a run.</summary>
    const int Rounds = 5;

    public static void Run(string title, int? ants, int frames, int runs, string? shot)
    {
        RaylibRenderer? renderer = null;
        UiDrawer? ui = null;
        using var game = BenchGame.Start(new RaylibPlatform { FixedFrameTime = 1f / 60f }, ants, host =>
        {
            renderer = new RaylibRenderer(WorldLayout.Rendering);
            ui = new UiDrawer(FontChain.Create());
            renderer.OverlayPasses.Add(ui.Draw);
            host.InputHandler = new EventSystem();
        });
        var host = game.Host;
        using var scope = host.Enter();
        try
        {
            host.RunSeconds(WarmSeconds);
            host.Renderer = renderer;
            // Drawn for a while first: the chunks settle and the ants' pictures of their walk are taken.
            host.RunFrames(WarmFrames);
            var pieces = game.Pieces();
            using var bare = new BareLoop(pieces);

            Console.WriteLine();
            Console.WriteLine($"{title}: stage {game.LevelId}, {game.Ants} ordinary ants (the tables give {game.TableAnts}), the HUD and the pass reward's popup");
            Console.WriteLine($"  {frames} frames a run in {Rounds} turns with the bare loop, medians of {runs} runs' turns; the bare loop draws {bare.Boxes} boxes as one mesh and {bare.Rectangles} interface rectangles as quads");

            var whole = new List<double>();
            var bareTimes = new List<double>();
            var ratios = new List<double>();
            var logic = new List<double>();
            var parts = new List<Breakdown>();
            RenderStats world = default;
            UiStats interfaceStats = default;
            long bytes = 0;
            for (var run = 0; run < runs; run++)
            {
                // The engine and the bare loop take turns a few frames at a time, so a busy moment of
                // the machine weighs on both.
                for (var round = 0; round < Rounds; round++)
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    var w = Measure(frames / Rounds, host.RunFrame);
                    bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (frames / Rounds);
                    world = renderer!.Stats;
                    interfaceStats = ui!.Stats;
                    var b = Measure(frames / Rounds, bare.Frame);
                    whole.Add(w);
                    bareTimes.Add(b);
                    ratios.Add(w / b);
                }
                host.Renderer = null;
                logic.Add(Measure(frames, host.RunFrame));
                host.Renderer = renderer;
                parts.Add(Parts(game, renderer!, bare, frames));
                host.RunFrames(SettleFrames);
            }
            if (shot != null)
            {
                renderer!.RequestScreenshot(shot);
                host.RunFrame();
            }

            var p = Breakdown.Median(parts);
            Console.WriteLine($"  engine, whole frame:          {Median(whole):F2} ms ({bytes} bytes allocated a frame)");
            Console.WriteLine($"    world: {world}");
            Console.WriteLine($"    interface: {interfaceStats}");
            Console.WriteLine($"    the game's logic alone:     {Median(logic):F2} ms");
            Console.WriteLine($"  bare loop, same boxes and rectangles: {Median(bareTimes):F2} ms");
            // The goal is set for the game as the tables make it; the stress crowds have none.
            var goal = ants == null ? " (goal: at most 1.0)" : "";
            Console.WriteLine($"  engine / bare loop:           {Median(ratios):F2}{goal}");
            Console.WriteLine($"  a still frame, {p.Still:F2} ms: {p}");
        }
        finally
        {
            ui?.Dispose();
            renderer?.Dispose();
        }
    }

    /// <summary>
    /// A still frame drawn whole, then without each part in turn; each part costs the difference. The
    /// configurations take turns, a few frames each, so a busy moment of the machine spreads over all.
    /// </summary>
    static Breakdown Parts(BenchGame game, RaylibRenderer renderer, BareLoop bare, int frames)
    {
        var ants = game.World.RoleControl.RoleRoot.SceneObject;
        var antParts = new List<Behaviour>(ants.GetComponentsInChildren<MeshRenderer>());
        antParts.AddRange(ants.GetComponentsInChildren<Trail>());
        antParts.AddRange(ants.GetComponentsInChildren<Effect>());
        antParts.AddRange(ants.GetComponentsInChildren<Impostor>());
        var images = new List<Behaviour>();
        var labels = new List<Behaviour>();
        foreach (var canvas in Canvas.Sorted)
        {
            images.AddRange(canvas.SceneObject.GetComponentsInChildren<Image>());
            labels.AddRange(canvas.SceneObject.GetComponentsInChildren<Label>());
        }
        var parts = new[] { new List<Behaviour>(), new List<Behaviour>(game.Pieces()), antParts, images, labels };
        foreach (var list in parts) list.RemoveAll(b => !b.IsActiveAndEnabled);

        const int rounds = 5;
        var sums = new double[parts.Length + 1];
        var each = Math.Max(10, frames / rounds);
        for (var round = 0; round < rounds; round++)
        {
            for (var i = 0; i < parts.Length; i++)
            {
                foreach (var b in parts[i]) b.Enabled = false;
                sums[i] += Settled(renderer, each);
                foreach (var b in parts[i]) b.Enabled = true;
            }
            for (var i = 0; i < SettleFrames; i++) bare.EmptyFrame();
            sums[^1] += Measure(each, bare.EmptyFrame);
        }
        for (var i = 0; i < sums.Length; i++) sums[i] /= rounds;
        var still = sums[0];
        return new Breakdown(still, still - sums[1], still - sums[2], still - sums[3], still - sums[4], sums[5]);
    }

    static double Settled(RaylibRenderer renderer, int frames)
    {
        for (var i = 0; i < SettleFrames; i++) renderer.Render();
        return Measure(frames, renderer.Render);
    }

    static double Measure(int frames, Action frame)
    {
        var thread = ProcessorTime.Thread();
        var process = ProcessorTime.Process();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) frame();
        var ms = clock.Elapsed.TotalMilliseconds / frames;
        if (Environment.GetEnvironmentVariable("BENCH_CPU") == "1")
            Console.WriteLine($"      {frame.Method.Name}: {ms:F2} ms, main thread {(ProcessorTime.Thread() - thread) / frames:F2} ms, all threads {(ProcessorTime.Process() - process) / frames:F2} ms");
        return ms;
    }

    internal static double Median(List<double> values)
    {
        var sorted = new List<double>(values);
        sorted.Sort();
        return sorted.Count == 0 ? 0 : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    readonly record struct Breakdown(double Still, double Pieces, double Ants, double Interface, double Text, double Swap)
    {
        public static Breakdown Median(List<Breakdown> runs) => new(
            WindowBench.Median(runs.ConvertAll(r => r.Still)), WindowBench.Median(runs.ConvertAll(r => r.Pieces)),
            WindowBench.Median(runs.ConvertAll(r => r.Ants)), WindowBench.Median(runs.ConvertAll(r => r.Interface)),
            WindowBench.Median(runs.ConvertAll(r => r.Text)), WindowBench.Median(runs.ConvertAll(r => r.Swap)));

        public override string ToString()
        {
            var rest = Still - Pieces - Ants - Interface - Text - Swap;
            return $"pieces {Part(Pieces)}, ants {Part(Ants)}, interface {Part(Interface)}, text {Part(Text)}, swap {Part(Swap)}, rest {Part(rest)}";
        }

        string Part(double ms) => $"{ms:F2} ms ({ms / Still:P0})";
    }
}

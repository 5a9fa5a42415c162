using System.Diagnostics;
using System.Numerics;
using Formicary.Bench.Render;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Raylib;
using Formicary.Engine.Rendering;
using Formicary.Engine.Scenes;
using Formicary.Engine.Tests.Rendering;
using Formicary.Game.Scenes;
using Raylib_cs;
using Color = Formicary.Engine.Core.Color;
using RL = Raylib_cs.Raylib;

// Draws a stage through the engine's renderer, then the same boxes with two bare Raylib loops: one
// draw call per box, and one mesh of all boxes built in advance. The three take turns in rounds of a
// few frames, so a busy moment of a shared machine weighs on all of them; the times are medians of
// the rounds and each ratio the median of the rounds' ratios. Prints them for the demo cake and for
// the largest stage the content builder makes. Options: --frames N, --ants N,
// --only demo|game, --shot FILE (a screenshot of each scene), --crop X,Y,W,H,SCALE (an enlarged part
// of it); BENCH_INSPECT=1 also prints what is see-through and the cost without ants and trails, and
// BENCH_CPU=1 the processor time of each measured stretch, on the frame's thread and on all threads.
var width = 540;
var height = 960;
var radius = 12;
var layers = 14;
var antCount = 200;
var frames = 300;
const int Rounds = 10;
string? shot = null;
var only = "";
int[]? crop = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames": frames = int.Parse(args[++i]); break;
        case "--ants": antCount = int.Parse(args[++i]); break;
        case "--radius": radius = int.Parse(args[++i]); break;
        case "--layers": layers = int.Parse(args[++i]); break;
        case "--shot": shot = args[++i]; break;
        case "--only": only = args[++i]; break;
        case "--crop": crop = args[++i].Split(',').Select(int.Parse).ToArray(); break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

var problem = RaylibWindow.Open(width, height, true, "Formicary render bench", uncapped: true);
if (problem != null)
{
    Console.Error.WriteLine("bench: " + problem);
    return 1;
}

// Empty frame: the cost of clearing and showing a window.
var empty = Measure(frames, () =>
{
    RL.BeginDrawing();
    RL.ClearBackground(new Raylib_cs.Color(40, 30, 25, 255));
    RL.EndDrawing();
});
Console.WriteLine($"window {width}x{height}, {frames} frames a run, empty frame {empty:F2} ms");

if (only is "" or "demo")
    Run("demo cake", () => ("demo", DemoStage.Build(radius, layers, antCount).Pieces), shot);
if (only is "" or "game")
    Run("largest game stage", () => GameStage.Build(antCount) ?? throw new InvalidOperationException("the content has no stage"), shot == null ? null : Path.ChangeExtension(shot, ".game.png"));

RaylibWindow.Close();
return 0;

void Run(string title, Func<(string Name, List<MeshRenderer> Pieces)> build, string? shotPath)
{
    var renderer = new RaylibRenderer(WorldLayout.Rendering);
    var host = new EngineHost(new RaylibPlatform { FixedFrameTime = 1f / 60f }, renderer);
    var (name, pieces) = build();
    var boxes = BareMesh.Boxes(pieces);
    Console.WriteLine();
    Console.WriteLine($"{title} ({name}): {boxes.Count} pieces, {antCount} ants");

    // Warm up until the still pieces have settled into their chunks and the ants' pictures of their
    // walk are taken (a few dozen a frame).
    host.RunFrames(150);
    var camT = Camera.Main!.Transform;
    // The same camera for the bare loops. Raylib's camera shows the mirror image of ours; the cost is the same.
    var rlCam = new Camera3D(camT.Position, camT.Position + camT.Forward, Vector3.UnitY, Camera.Main.FieldOfView, CameraProjection.Perspective);
    var mesh = BareMesh.Build(boxes);
    RL.UploadMesh(ref mesh, false);
    var material = RL.LoadMaterialDefault();
    void Naive()
    {
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(40, 30, 25, 255));
        RL.BeginMode3D(rlCam);
        foreach (var (world, color) in boxes)
        {
            var s = new Vector3(new Vector3(world.M11, world.M12, world.M13).Length(), new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length());
            RL.DrawCube(world.Translation, s.X, s.Y, s.Z, RaylibRenderer.ToRaylib(color));
        }
        RL.EndMode3D();
        RL.EndDrawing();
    }
    void OneMesh()
    {
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(40, 30, 25, 255));
        RL.BeginMode3D(rlCam);
        RL.DrawMesh(mesh, material, Matrix4x4.Identity);
        RL.EndMode3D();
        RL.EndDrawing();
    }

    var allocBefore = GC.GetAllocatedBytesForCurrentThread();
    var engineRounds = new List<double>();
    var naiveRounds = new List<double>();
    var meshRounds = new List<double>();
    var engineFrames = 0;
    for (var round = 0; round < Rounds; round++)
    {
        engineRounds.Add(Measure(frames / Rounds, host.RunFrame));
        engineFrames += frames / Rounds;
        naiveRounds.Add(Measure(frames / Rounds, Naive));
        meshRounds.Add(Measure(frames / Rounds, OneMesh));
    }
    var allocPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocBefore) / (double)engineFrames;
    var engine = Median(engineRounds);
    var naive = Median(naiveRounds);
    var oneMesh = Median(meshRounds);
    var stats = renderer.Stats;
    if (Environment.GetEnvironmentVariable("BENCH_INSPECT") == "1")
    {
        var names = new Dictionary<string, int>();
        foreach (var r in MeshRenderer.Visible)
            if (r.IsTransparent) names[r.Name + " " + r.Shape] = names.GetValueOrDefault(r.Name + " " + r.Shape) + 1;
        foreach (var (k, v) in names) Console.WriteLine($"    see-through {k}: {v}");
        var points = 0;
        foreach (var t in Trail.Visible) points += t.PointCount;
        var particles = 0;
        foreach (var e in Effect.Visible) particles += e.ParticleCount;
        Console.WriteLine($"    trails {Trail.Visible.Count} with {points} points, effects {Effect.Visible.Count} with {particles} particles");
    }

    // Drawing alone, the scene standing still: the renderer's own allocations, once the ants' parts
    // have settled too.
    for (var i = 0; i < 30; i++) renderer.Render();
    allocBefore = GC.GetAllocatedBytesForCurrentThread();
    for (var i = 0; i < 30; i++) renderer.Render();
    var renderAlloc = (GC.GetAllocatedBytesForCurrentThread() - allocBefore) / 30.0;

    // The pieces alone, as the bare loops draw them: everything else switched off for a while.
    var pieceSet = new HashSet<MeshRenderer>(pieces);
    var others = new List<MeshRenderer>();
    foreach (var r in MeshRenderer.Visible)
        if (!pieceSet.Contains(r)) others.Add(r);
    var trails = new List<Trail>(Trail.Visible);
    var impostors = SceneManager.FindObjectsOfType<Impostor>();
    foreach (var r in others) r.Enabled = false;
    foreach (var t in trails) t.Enabled = false;
    foreach (var m in impostors) m.Enabled = false;
    for (var i = 0; i < 30; i++) renderer.Render();
    var piecesOnly = Measure(frames, renderer.Render);
    var piecesStats = renderer.Stats;
    foreach (var r in others) r.Enabled = true;
    foreach (var t in trails) t.Enabled = true;
    foreach (var m in impostors) m.Enabled = true;
    if (Environment.GetEnvironmentVariable("BENCH_INSPECT") == "1")
    {
        var roleRoot = SceneObject.Find("RoleRoot")!;
        roleRoot.SetActive(false);
        for (var i = 0; i < 30; i++) renderer.Render();
        Console.WriteLine($"    without ants: {Measure(frames, renderer.Render):F2} ms");
        roleRoot.SetActive(true);
        foreach (var t in trails) t.Enabled = false;
        for (var i = 0; i < 30; i++) renderer.Render();
        Console.WriteLine($"    without trails: {Measure(frames, renderer.Render):F2} ms");
        foreach (var t in trails) t.Enabled = true;
        // The ants' parts by kind: their shadows, and their legs and feelers (the capsules).
        foreach (var (label, pick) in new (string, Func<MeshRenderer, bool>)[] { ("shadows", r => r.Name == "Shadow"), ("legs and feelers", r => r.Shape == MeshShape.Capsule) })
        {
            var off = new List<MeshRenderer>();
            foreach (var r in others)
                if (pick(r)) off.Add(r);
            foreach (var r in off) r.Enabled = false;
            for (var i = 0; i < 30; i++) renderer.Render();
            Console.WriteLine($"    without {off.Count} {label}: {Measure(frames, renderer.Render):F2} ms");
            foreach (var r in off) r.Enabled = true;
        }
        for (var i = 0; i < 30; i++) renderer.Render();
        Console.WriteLine($"    all, still: {Measure(frames, renderer.Render):F2} ms {renderer.Stats}");
    }

    // The same frames without drawing: what the scene's behaviours, animators and trails cost.
    host.Renderer = null;
    var logic = Measure(frames, host.RunFrame);
    host.Renderer = renderer;
    if (shotPath != null)
    {
        renderer.RequestScreenshot(shotPath);
        host.RunFrame();
        if (crop is { Length: 5 }) Crop.Write(shotPath, Path.ChangeExtension(shotPath, ".crop.png"), crop[0], crop[1], crop[2], crop[3], crop[4]);
    }

    RL.UnloadMesh(mesh);
    host.Quit();
    renderer.Dispose();

    Console.WriteLine($"  engine renderer, whole frame: {engine:F2} ms");
    Console.WriteLine($"    {stats}");
    Console.WriteLine($"    scene logic alone:          {logic:F2} ms");
    Console.WriteLine($"    allocated per frame:        {allocPerFrame:F0} bytes with the ants' bites, {renderAlloc:F0} bytes drawing alone");
    Console.WriteLine($"  engine renderer, pieces only: {piecesOnly:F2} ms");
    Console.WriteLine($"    {piecesStats}");
    Console.WriteLine($"  bare loop, a call per box:    {naive:F2} ms");
    Console.WriteLine($"  bare loop, one mesh:          {oneMesh:F2} ms");
    Console.WriteLine($"  engine / call per box:        {Median(Ratios(engineRounds, naiveRounds)):F2}");
    Console.WriteLine($"  engine / one mesh:            {Median(Ratios(engineRounds, meshRounds)):F2}");
    Console.WriteLine($"  pieces only / call per box:   {piecesOnly / naive:F2}");
    Console.WriteLine($"  pieces only / one mesh:       {piecesOnly / oneMesh:F2}");
}

static List<double> Ratios(List<double> a, List<double> b)
{
    var r = new List<double>();
    for (var i = 0; i < a.Count; i++) r.Add(a[i] / b[i]);
    return r;
}

static double Median(List<double> values)
{
    var sorted = new List<double>(values);
    sorted.Sort();
    return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
}

static double Measure(int frames, Action frame)
{
    var thread = Formicary.Bench.Game.ProcessorTime.Thread();
    var process = Formicary.Bench.Game.ProcessorTime.Process();
    var sw = Stopwatch.StartNew();
    for (var i = 0; i < frames; i++) frame();
    var ms = sw.Elapsed.TotalMilliseconds / frames;
    if (Environment.GetEnvironmentVariable("BENCH_CPU") == "1")
        Console.WriteLine($"      {frame.Method.Name}: {ms:F2} ms, main thread {(Formicary.Bench.Game.ProcessorTime.Thread() - thread) / frames:F2} ms, all threads {(Formicary.Bench.Game.ProcessorTime.Process() - process) / frames:F2} ms");
    return ms;
}

using System.Diagnostics;
using System.Numerics;
using Formicary.Engine;
using Formicary.Engine.Raylib;
using Formicary.Engine.Raylib.Tests;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

// Draws a large stage through the engine's renderer, then the same boxes with two bare Raylib loops:
// one draw call per box, and one mesh of all boxes built in advance. Prints frame times and ratios.
var width = 540;
var height = 960;
var radius = 12;
var layers = 14;
var antCount = 200;
var frames = 300;
string? shot = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames": frames = int.Parse(args[++i]); break;
        case "--ants": antCount = int.Parse(args[++i]); break;
        case "--radius": radius = int.Parse(args[++i]); break;
        case "--layers": layers = int.Parse(args[++i]); break;
        case "--shot": shot = args[++i]; break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

var problem = RaylibWindow.Open(width, height, true, "Formicary render bench", uncapped: true);
if (problem != null)
{
    Console.Error.WriteLine("bench: " + problem);
    return 1;
}

var renderer = new RaylibRenderer();
var platform = new RaylibPlatform { FixedFrameTime = 1f / 60f };
var host = new EngineHost(platform, renderer);
var stage = DemoStage.Build(radius, layers, antCount);
var boxes = new List<(Matrix4x4 World, Formicary.Engine.Color Color)>();
foreach (var p in stage.Pieces) boxes.Add((p.Transform.LocalToWorldMatrix, p.Color));
Console.WriteLine($"stage: {boxes.Count} pieces, {antCount} ants, {width}x{height}");

// Empty frame: the cost of clearing and showing a window.
var empty = Measure(frames, () =>
{
    RL.BeginDrawing();
    RL.ClearBackground(new Raylib_cs.Color(40, 30, 25, 255));
    RL.EndDrawing();
});

// The engine: warm up until the still pieces have settled into their chunks.
host.RunFrames(30);
var allocBefore = GC.GetAllocatedBytesForCurrentThread();
var engine = Measure(frames, host.RunFrame);
var allocPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocBefore) / (double)frames;
var stats = renderer.Stats;
// The same frames without drawing: what the scene's behaviours, animators and trails cost.
host.Renderer = null;
var logic = Measure(frames, host.RunFrame);
host.Renderer = renderer;
if (shot != null)
{
    renderer.RequestScreenshot(shot);
    host.RunFrame();
}

// The same camera for the bare loops. Raylib's camera shows the mirror image of ours; the cost is the same.
var camT = stage.Camera.Transform;
var rlCam = new Camera3D(camT.Position, camT.Position + camT.Forward, Vector3.UnitY, stage.Camera.FieldOfView, CameraProjection.Perspective);

var naive = Measure(frames, () =>
{
    RL.BeginDrawing();
    RL.ClearBackground(new Raylib_cs.Color(40, 30, 25, 255));
    RL.BeginMode3D(rlCam);
    foreach (var (world, color) in boxes)
    {
        var s = new Vector3(world.M11, world.M22, world.M33);
        RL.DrawCube(world.Translation, s.X, s.Y, s.Z, RaylibRenderer.ToRaylib(color));
    }
    RL.EndMode3D();
    RL.EndDrawing();
});

var mesh = BuildOneMesh(boxes);
RL.UploadMesh(ref mesh, false);
var material = RL.LoadMaterialDefault();
var oneMesh = Measure(frames, () =>
{
    RL.BeginDrawing();
    RL.ClearBackground(new Raylib_cs.Color(40, 30, 25, 255));
    RL.BeginMode3D(rlCam);
    RL.DrawMesh(mesh, material, Matrix4x4.Identity);
    RL.EndMode3D();
    RL.EndDrawing();
});

host.Quit();
renderer.Dispose();
RL.UnloadMesh(mesh);
RaylibWindow.Close();

Console.WriteLine($"empty frame:                 {empty:F2} ms");
Console.WriteLine($"engine renderer:             {engine:F2} ms  ({stats})");
Console.WriteLine($"  of which scene logic:      {logic:F2} ms, preparing draws {stats.PrepareMilliseconds:F2} ms");
Console.WriteLine($"  allocated per frame:       {allocPerFrame:F0} bytes (the demo ants' bites included)");
Console.WriteLine($"bare loop, a call per box:   {naive:F2} ms");
Console.WriteLine($"bare loop, one mesh:         {oneMesh:F2} ms");
Console.WriteLine($"engine / call per box:       {engine / naive:F2}");
Console.WriteLine($"engine / one mesh:           {engine / oneMesh:F2}");
return 0;

static double Measure(int frames, Action frame)
{
    var sw = Stopwatch.StartNew();
    for (var i = 0; i < frames; i++) frame();
    return sw.Elapsed.TotalMilliseconds / frames;
}

static unsafe Raylib_cs.Mesh BuildOneMesh(List<(Matrix4x4 World, Formicary.Engine.Color Color)> boxes)
{
    // Unindexed, 36 vertices a box: 16-bit indices cannot address that many boxes in one mesh.
    var box = Primitives.Box;
    var count = boxes.Count * 36;
    var mesh = new Raylib_cs.Mesh { VertexCount = count, TriangleCount = boxes.Count * 12 };
    mesh.AllocVertices();
    mesh.AllocNormals();
    mesh.AllocColors();
    var v = mesh.VerticesAs<Vector3>();
    var n = mesh.NormalsAs<Vector3>();
    var c = mesh.ColorsAs<Raylib_cs.Color>();
    var k = 0;
    foreach (var (world, color) in boxes)
    {
        var rc = RaylibRenderer.ToRaylib(color);
        foreach (var index in box.Indices)
        {
            v[k] = Vector3.Transform(box.Vertices[index], world);
            n[k] = box.Normals[index];
            c[k] = rc;
            k++;
        }
    }
    return mesh;
}

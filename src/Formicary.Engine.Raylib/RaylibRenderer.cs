using System.Diagnostics;
using System.Numerics;
using Formicary.Engine.Hosting;
using Formicary.Engine.Rendering;
using Formicary.Engine.Rendering.Batching;
using Formicary.Engine.Services;
using Raylib_cs;
using Color = Formicary.Engine.Core.Color;
using RL = Raylib_cs.Raylib;

namespace Formicary.Engine.Raylib;

/// <summary>
/// Draws a frame in the window: the world through the main camera (the engine culls and builds its
/// vertices; this uploads and draws merged static chunks, then the loose renderers, then see-through
/// things in order, then the impostors' pictures), then each overlay pass (the UI), and can save the
/// finished frame as a picture.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    readonly WorldFrame world;
    // Buffers refilled every frame rotate, so the driver never waits for the frame before to finish
    // with a buffer before it can take the new vertices.
    const int FrameBuffers = 3;
    readonly List<GpuMesh>[] solidGpu = { new(), new(), new() };
    readonly List<GpuMesh>[] clearGpu = { new(), new(), new() };
    int frameBuffer;
    WorldShader? shader;
    ImpostorDrawer? impostors;
    string? screenshotPath;

    /// <summary>Drawn after the world and before the frame is shown, in order; the UI adds its pass here.</summary>
    public readonly List<Action> OverlayPasses = new();

    /// <summary>Colour of the window when no camera is enabled.</summary>
    public Color EmptyColor = new(0.1f, 0.09f, 0.08f);

    /// <summary>Draws the world as <paramref name="settings"/> choose, the engine's defaults without them.</summary>
    public RaylibRenderer(RenderSettings? settings = null) => world = new WorldFrame(settings);

    /// <summary>Numbers of the last frame, for benchmarks and tests.</summary>
    public RenderStats Stats;

    /// <summary>Saves the next drawn frame as a PNG at <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path) => screenshotPath = path;

    /// <summary>The error of the last screenshot, or none when it was written.</summary>
    public string? ScreenshotError { get; private set; }

    public void Render()
    {
        RL.BeginDrawing();
        var camera = Camera.Main;
        if (camera == null)
        {
            RL.ClearBackground(ToRaylib(EmptyColor));
            Stats = default;
        }
        else
        {
            RL.ClearBackground(ToRaylib(camera.ClearColor));
            DrawWorld(camera);
        }
        foreach (var pass in OverlayPasses)
        {
            // A failing pass must not leave the frame half drawn.
            try { pass(); }
            catch (Exception e) { Log.Exception("Overlay pass failed", e); }
        }
        if (screenshotPath != null)
        {
            Rlgl.DrawRenderBatchActive();
            ScreenshotError = Screenshot.Save(screenshotPath);
            screenshotPath = null;
        }
        RL.EndDrawing();
    }

    /// <summary>The world through the main camera: culling, the solid and the see-through vertices, then the draw calls.</summary>
    void DrawWorld(Camera camera)
    {
        var started = Stopwatch.GetTimestamp();
        world.Cull(camera, new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight()));
        world.BuildSolid();
        world.BuildTransparent();
        var drawCalls = Submit(camera);
        var stats = world.Stats;
        stats.DrawCalls = drawCalls;
        stats.WorldMilliseconds = (Stopwatch.GetTimestamp() - started) * 1000.0 / Stopwatch.Frequency;
        Stats = stats;
    }

    /// <summary>
    /// Frees the buffers of chunks that emptied, then draws the visible chunks and the loose solids with
    /// depth, and the see-through things blended over them. Returns the number of draw calls.
    /// </summary>
    int Submit(Camera camera)
    {
        foreach (var c in world.RemovedChunks) FreeChunk(c);
        shader ??= new WorldShader();
        impostors ??= new ImpostorDrawer();
        Rlgl.DrawRenderBatchActive();
        frameBuffer = (frameBuffer + 1) % FrameBuffers;
        var calls = impostors.Capture(world.Impostors, shader, frameBuffer);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableColorBlend();
        var lighting = WorldLighting.Of(camera);
        shader.Begin(world.ViewProjection, lighting);

        var chunks = world.VisibleChunks;
        for (var i = 0; i < chunks.Count; i++)
        {
            var chunk = chunks[i];
            if (chunk.Gpu is not List<GpuMesh> gpu)
            {
                gpu = new List<GpuMesh>();
                chunk.Gpu = gpu;
            }
            calls += DrawBuilder(chunk.Builder, gpu);
        }
        calls += DrawBuilder(world.Solid, solidGpu[frameBuffer]);

        if (world.Transparent.PartCount > 0)
        {
            // See-through things are drawn from both sides: the back of a glass shows through its front.
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            calls += DrawBuilder(world.Transparent, clearGpu[frameBuffer]);
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
        }
        calls += impostors.Draw(world.Impostors, world.ViewProjection, lighting, frameBuffer);

        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthTest();
        return calls;
    }

    static int DrawBuilder(MeshBuilder builder, List<GpuMesh> gpu)
    {
        var calls = 0;
        for (var p = 0; p < builder.PartCount; p++)
        {
            if (gpu.Count <= p) gpu.Add(new GpuMesh());
            var part = builder.Part(p);
            gpu[p].Upload(part);
            if (part.IndexCount == 0) continue;
            gpu[p].Draw();
            calls++;
        }
        return calls;
    }

    static void FreeChunk(StaticChunk chunk)
    {
        if (chunk.Gpu is not List<GpuMesh> gpu) return;
        foreach (var g in gpu) g.Dispose();
        chunk.Gpu = null;
    }

    internal static Raylib_cs.Color ToRaylib(Color c) => new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));

    public void Dispose()
    {
        foreach (var c in world.Chunks) FreeChunk(c);
        for (var i = 0; i < FrameBuffers; i++)
        {
            foreach (var g in solidGpu[i]) g.Dispose();
            foreach (var g in clearGpu[i]) g.Dispose();
            solidGpu[i].Clear();
            clearGpu[i].Clear();
        }
        shader?.Dispose();
        shader = null;
        impostors?.Dispose();
        impostors = null;
    }
}

using System.Diagnostics;
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Rendering;
using Formicary.Engine.Services;
using Raylib_cs;
using Color = Formicary.Engine.Core.Color;
using Mesh = Formicary.Engine.Rendering.Mesh;
using RL = Raylib_cs.Raylib;

namespace Formicary.Engine.Raylib;

/// <summary>
/// Draws a frame in the window: the world through the main camera (merged static chunks, then the
/// loose renderers, then see-through things in order), then each overlay pass (the UI), and can save
/// the finished frame as a picture.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    readonly SceneBatches batches = new();
    readonly MeshBuilder dynamicSolid = new();
    readonly MeshBuilder dynamicClear = new();
    // Buffers refilled every frame rotate, so the driver never waits for the frame before to finish
    // with a buffer before it can take the new vertices.
    const int FrameBuffers = 3;
    readonly List<GpuMesh>[] solidGpu = { new(), new(), new() };
    readonly List<GpuMesh>[] clearGpu = { new(), new(), new() };
    int frameBuffer;
    readonly List<StaticChunk> removedChunks = new();
    readonly List<ClearItem> clearItems = new();
    // A cached delegate: sorting with an IComparer wraps it in a new delegate on every call.
    readonly Comparison<ClearItem> clearOrder = ClearItemOrder.Compare;
    WorldShader? shader;
    string? screenshotPath;

    /// <summary>Drawn after the world and before the frame is shown, in order; the UI adds its pass here.</summary>
    public readonly List<Action> OverlayPasses = new();

    /// <summary>Colour of the window when no camera is enabled.</summary>
    public Color EmptyColor = new(0.1f, 0.09f, 0.08f);

    /// <summary>Shortest piece of a trail on screen, in pixels.</summary>
    public const float TrailSegmentPixels = 8f;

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

    void DrawWorld(Camera camera)
    {
        shader ??= new WorldShader();
        var size = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
        var aspect = size.Y > 0 ? size.X / size.Y : 1f;
        var vp = camera.ViewProjectionMatrix(aspect);
        var frustum = Frustum.From(vp);
        var camPos = camera.Transform.Position;
        var camRot = camera.Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);

        // Pixels covered by one world unit at a depth of one unit.
        var pixelsPerUnit = size.Y / (2f * MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f));
        var forward = Vector3.Transform(Vector3.UnitZ, camRot);

        var passStart = Stopwatch.GetTimestamp();
        batches.View = new ScreenScale(camPos, forward, pixelsPerUnit, camera.NearClip);
        batches.Update();
        var sorted = Stopwatch.GetTimestamp() - passStart;
        var building = 0L;
        removedChunks.Clear();
        batches.RemoveEmpty(removedChunks);
        foreach (var c in removedChunks) FreeChunk(c);

        var stats = new RenderStats { BatchedRenderers = batches.BatchedRenderers, ChunksRebuilt = batches.ChunksRebuilt };

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableColorBlend();
        BeginShader(camera, vp);

        var chunks = batches.Chunks;
        for (var i = 0; i < chunks.Count; i++)
        {
            var chunk = chunks[i];
            if (!frustum.Sees(chunk.Centre, chunk.Radius)) continue;
            var gpu = chunk.Gpu as List<GpuMesh>;
            if (gpu == null)
            {
                gpu = new List<GpuMesh>();
                chunk.Gpu = gpu;
            }
            stats.DrawCalls += DrawBuilder(chunk.Builder, gpu);
            stats.StaticVertices += chunk.Builder.VertexCount;
            stats.Triangles += chunk.Builder.TriangleCount;
            stats.Chunks++;
        }

        var started = Stopwatch.GetTimestamp();
        dynamicSolid.Clear();
        dynamicClear.Clear();
        clearItems.Clear();
        var loose = batches.Loose;
        for (var i = 0; i < loose.Count; i++)
        {
            var r = loose[i];
            var mesh = r.DrawnMesh;
            if (mesh == null) continue;
            var world = r.Transform.LocalToWorldMatrix;
            var (c, radius) = r.BackendState is RendererTrack track ? Bounds.Sphere(track, mesh, world) : Bounds.Sphere(mesh, world);
            if (!frustum.Sees(c, radius)) continue;
            var depth = MathF.Max(Vector3.Dot(c - camPos, forward), camera.NearClip);
            var worldPerPixel = depth / pixelsPerUnit;
            if (radius < TinyPixels * worldPerPixel)
            {
                stats.TinyRenderers++;
                continue;
            }
            stats.LooseRenderers++;
            if (r.Shape != MeshShape.Mesh)
            {
                var roundRadius = RoundRadius(world);
                if (!r.IsTransparent && roundRadius < ThinPixels * worldPerPixel)
                {
                    AppendThin(r.Shape, world, r.Color, camPos, worldPerPixel);
                    stats.ThinRenderers++;
                    continue;
                }
                if (r.Shape != MeshShape.Box) mesh = Primitives.For(r.Shape, DetailFor(roundRadius / worldPerPixel))!;
            }
            if (r.IsTransparent) clearItems.Add(new ClearItem(r.SortingOrder, Vector3.DistanceSquared(c, camPos), r, mesh, null, null, IsFlat(r.Shape, world, worldPerPixel)));
            else dynamicSolid.AppendMesh(mesh, world, r.Color);
        }
        building += Stopwatch.GetTimestamp() - started;
        frameBuffer = (frameBuffer + 1) % FrameBuffers;
        stats.DrawCalls += DrawBuilder(dynamicSolid, solidGpu[frameBuffer]);
        stats.LooseVertices = dynamicSolid.VertexCount;
        stats.Triangles += dynamicSolid.TriangleCount;
        started = Stopwatch.GetTimestamp();

        var effects = Effect.Visible;
        for (var i = 0; i < effects.Count; i++)
        {
            var e = effects[i];
            if (e.ParticleCount > 0) clearItems.Add(new ClearItem(e.SortingOrder, Vector3.DistanceSquared(e.Transform.Position, camPos), null, null, e, null));
        }
        var trails = Trail.Visible;
        for (var i = 0; i < trails.Count; i++)
        {
            var t = trails[i];
            if (t.PointCount > 1) clearItems.Add(new ClearItem(t.SortingOrder, Vector3.DistanceSquared(t.Transform.Position, camPos), null, null, null, t));
        }
        if (clearItems.Count > 0)
        {
            // See-through things are drawn from both sides: the back of a glass shows through its front.
            clearItems.Sort(clearOrder);
            foreach (var item in clearItems)
            {
                if (item.Renderer != null && item.Flat) AppendFlat(item.Mesh!, item.Renderer.Transform.LocalToWorldMatrix, item.Renderer.Color, camPos);
                else if (item.Renderer != null) dynamicClear.AppendMesh(item.Mesh!, item.Renderer.Transform.LocalToWorldMatrix, item.Renderer.Color);
                else if (item.Effect != null) AppendParticles(item.Effect, right, up);
                else if (item.Trail != null) AppendTrail(item.Trail, camPos, forward, pixelsPerUnit);
            }
            building += Stopwatch.GetTimestamp() - started;
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            stats.DrawCalls += DrawBuilder(dynamicClear, clearGpu[frameBuffer]);
            stats.ClearVertices = dynamicClear.VertexCount;
            stats.Triangles += dynamicClear.TriangleCount;
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthTest();
        stats.Vertices = stats.StaticVertices + stats.LooseVertices + stats.ClearVertices;
        stats.SortMilliseconds = sorted * 1000.0 / Stopwatch.Frequency;
        stats.BuildMilliseconds = building * 1000.0 / Stopwatch.Frequency;
        stats.WorldMilliseconds = (Stopwatch.GetTimestamp() - passStart) * 1000.0 / Stopwatch.Frequency;
        Stats = stats;
    }

    /// <summary>A loose object smaller than this many pixels across its whole length is not drawn at all.</summary>
    public const float TinyPixels = 0.4f;

    /// <summary>A round shape thinner than this many pixels in radius is drawn as a flat strip facing the camera.</summary>
    public const float ThinPixels = 1.25f;

    /// <summary>
    /// A leg or feeler a pixel or two across: two triangles facing the camera along the shape's axis,
    /// lit as the side of a rod that faces the viewer. A small sphere becomes a square of its size, a
    /// thin box a strip along its longest side.
    /// </summary>
    void AppendThin(MeshShape shape, in Matrix4x4 world, Color color, Vector3 camPos, float worldPerPixel)
    {
        var centre = world.Translation;
        var radius = MathF.Max(RoundRadius(world), worldPerPixel * 0.5f);
        var toCamera = camPos - centre;
        Vector3 along;
        if (shape == MeshShape.Sphere)
        {
            // A sphere has no axis: any line across the view will do.
            along = Vector3.Normalize(Vector3.Cross(toCamera, Vector3.UnitY.Equals(Vector3.Normalize(toCamera)) ? Vector3.UnitX : Vector3.UnitY)) * radius;
        }
        else if (shape == MeshShape.Box)
        {
            // A unit box reaches half a unit along its longest axis.
            var x = new Vector3(world.M11, world.M12, world.M13);
            var y = new Vector3(world.M21, world.M22, world.M23);
            var z = new Vector3(world.M31, world.M32, world.M33);
            var longest = x.LengthSquared() >= y.LengthSquared() ? x : y;
            if (z.LengthSquared() > longest.LengthSquared()) longest = z;
            along = longest * 0.5f;
        }
        else
        {
            // Cylinders and capsules reach one unit along their Y either way.
            along = new Vector3(world.M21, world.M22, world.M23);
        }
        var side = Vector3.Cross(along, toCamera);
        if (side.LengthSquared() < 1e-20f) return;
        side = Vector3.Normalize(side) * radius;
        var normal = toCamera - along * (Vector3.Dot(toCamera, along) / MathF.Max(along.LengthSquared(), 1e-20f));
        Vector3 a = centre - along - side, b = centre - along + side, c = centre + along + side, d = centre + along - side;
        var packed = Vertex.Pack(color);
        // Front faces wind clockwise seen from the camera.
        if (Vector3.Dot(Vector3.Cross(c - a, b - a), toCamera) < 0f) (b, d) = (d, b);
        dynamicSolid.AppendQuad(a, b, c, d, normal, packed, packed, packed, packed);
    }

    /// <summary>
    /// A closed built-in shape thinner than <see cref="FlatPixels"/> on screen (an ant's shadow): seen
    /// through, its two sides lie on the same pixels.
    /// </summary>
    static bool IsFlat(MeshShape shape, in Matrix4x4 world, float worldPerPixel)
    {
        if (shape == MeshShape.Mesh) return false;
        var a = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        var b = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        var c = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        return MathF.Sqrt(MathF.Min(a, MathF.Min(b, c))) < FlatPixels * worldPerPixel;
    }

    /// <summary>A see-through shape thinner than this many pixels is drawn as one layer instead of two.</summary>
    public const float FlatPixels = 1f;

    /// <summary>
    /// A flat see-through shape as its side that faces the camera alone, as opaque as its two sides
    /// blended over each other: it looks the same at half the triangles and blended pixels.
    /// </summary>
    void AppendFlat(Mesh mesh, in Matrix4x4 world, Color color, Vector3 camPos)
    {
        var a = color.A;
        color.A = a * (2f - a);
        dynamicClear.AppendMeshFacing(mesh, world, color, camPos);
    }

    /// <summary>How round a shape looks depends on its cross-section: half its middle axis, not its length.</summary>
    internal static float RoundRadius(in Matrix4x4 m)
    {
        var a = new Vector3(m.M11, m.M12, m.M13).Length();
        var b = new Vector3(m.M21, m.M22, m.M23).Length();
        var c = new Vector3(m.M31, m.M32, m.M33).Length();
        var middle = MathF.Max(MathF.Min(a, b), MathF.Min(MathF.Max(a, b), c));
        return middle * 0.5f;
    }

    /// <summary>The level of detail for a round shape of this many pixels in radius.</summary>
    internal static int DetailFor(float pixelRadius) => pixelRadius < 4f ? 2 : pixelRadius < 14f ? 1 : 0;

    void BeginShader(Camera camera, in Matrix4x4 vp)
    {
        var light = DirectionalLight.Main;
        Vector3 toward, lightColor, sky, ground;
        var contact = new Vector3(0f, 0.6f, 0.25f);
        if (light != null)
        {
            contact = new Vector3(light.FloorHeight, light.ContactHeight, light.ContactShade);
            toward = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, light.Transform.Rotation));
            lightColor = Rgb(light.Color) * light.Intensity;
            sky = Rgb(light.AmbientSky);
            ground = Rgb(light.AmbientGround);
        }
        else
        {
            toward = Vector3.Normalize(new Vector3(0.3f, -1f, 0.45f));
            lightColor = new Vector3(0.75f);
            sky = new Vector3(0.55f);
            ground = new Vector3(0.35f);
        }
        var far = camera.FarClip;
        shader!.Begin(vp, toward, lightColor, sky, ground, Rgb(camera.ClearColor), new Vector2(far * 0.55f, far), contact);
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

    void AppendParticles(Effect e, Vector3 right, Vector3 up)
    {
        for (var i = 0; i < e.ParticleCount; i++)
        {
            ref readonly var p = ref e.GetParticle(i);
            var s = e.SizeOf(p) * 0.5f;
            var c = Vertex.Pack(e.ColorOf(p));
            var rx = right * s;
            var uy = up * s;
            dynamicClear.AppendQuad(p.Position - rx + uy, p.Position + rx + uy, p.Position + rx - uy, p.Position - rx - uy, Vector3.Zero, c, c, c, c);
        }
    }

    /// <summary>
    /// A ribbon facing the camera. Points closer together on screen than <see cref="TrailSegmentPixels"/>
    /// are merged into one segment: a faint trail needs no more, and see-through pixels are dear.
    /// </summary>
    void AppendTrail(Trail t, Vector3 camPos, Vector3 forward, float pixelsPerUnit)
    {
        var n = t.PointCount;
        if (n < 2) return;
        var a = t.GetPoint(0);
        var ageA = t.AgeOf(0);
        for (var i = 1; i < n; i++)
        {
            var b = t.GetPoint(i);
            var dir = b - a;
            var depth = MathF.Max(Vector3.Dot(b - camPos, forward), 0.01f);
            var pixels = dir.Length() / depth * pixelsPerUnit;
            if (i < n - 1 && pixels < TrailSegmentPixels) continue;
            if (dir.LengthSquared() < 1e-10f) continue;
            var side = Vector3.Cross(dir, camPos - a);
            if (side.LengthSquared() < 1e-12f) continue;
            side = Vector3.Normalize(side);
            var ageB = t.AgeOf(i);
            var wa = MathUtil.Lerp(t.StartWidth, t.EndWidth, ageA) * 0.5f;
            var wb = MathUtil.Lerp(t.StartWidth, t.EndWidth, ageB) * 0.5f;
            var ca = Vertex.Pack(Color.Lerp(t.StartColor, t.EndColor, ageA));
            var cb = Vertex.Pack(Color.Lerp(t.StartColor, t.EndColor, ageB));
            dynamicClear.AppendQuad(a - side * wa, a + side * wa, b + side * wb, b - side * wb, Vector3.Zero, ca, ca, cb, cb);
            a = b;
            ageA = ageB;
        }
    }

    static void FreeChunk(StaticChunk chunk)
    {
        if (chunk.Gpu is not List<GpuMesh> gpu) return;
        foreach (var g in gpu) g.Dispose();
        chunk.Gpu = null;
    }

    static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    internal static Raylib_cs.Color ToRaylib(Color c) => new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));

    public void Dispose()
    {
        foreach (var c in batches.Chunks) FreeChunk(c);
        for (var i = 0; i < FrameBuffers; i++)
        {
            foreach (var g in solidGpu[i]) g.Dispose();
            foreach (var g in clearGpu[i]) g.Dispose();
            solidGpu[i].Clear();
            clearGpu[i].Clear();
        }
        shader?.Dispose();
        shader = null;
    }

    readonly record struct ClearItem(int Order, float DistanceSquared, MeshRenderer? Renderer, Mesh? Mesh, Effect? Effect, Trail? Trail, bool Flat = false);

    static class ClearItemOrder
    {
        public static int Compare(ClearItem a, ClearItem b)
        {
            if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
            return b.DistanceSquared.CompareTo(a.DistanceSquared);
        }
    }
}

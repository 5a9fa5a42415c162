using System.Diagnostics;
using System.Numerics;
using Formicary.Engine.Core;

namespace Formicary.Engine.Rendering.Batching;

/// <summary>
/// What a frame of the world through one camera is made of, found without a graphics device, in the
/// order the frame runs: <see cref="Cull"/> sorts the renderers into merged chunks and loose ones and
/// keeps what the camera sees; <see cref="BuildSolid"/> fills the vertices of the loose solid ones;
/// <see cref="BuildTransparent"/> fills those of the see-through things, far to near. A backend then
/// submits <see cref="VisibleChunks"/>, <see cref="Solid"/> and <see cref="Transparent"/>, in that order.
/// </summary>
internal sealed class WorldFrame
{
    /// <summary>A loose object smaller than this many pixels across its whole length is not drawn at all.</summary>
    public const float TinyPixels = 0.4f;

    /// <summary>A round shape thinner than this many pixels in radius is drawn as a flat strip facing the camera.</summary>
    public const float ThinPixels = 1.25f;

    /// <summary>A see-through shape thinner than this many pixels is drawn as one layer instead of two.</summary>
    public const float FlatPixels = 1f;

    readonly SceneBatches batches;
    readonly List<LooseItem> loose = new();
    readonly List<ClearItem> clearItems = new();
    // A cached delegate: sorting with an IComparer wraps it in a new delegate on every call.
    readonly Comparison<ClearItem> clearOrder = ClearItem.Compare;
    Frustum frustum;
    Vector3 camPos, right, up, forward;
    float pixelsPerUnit;
    float nearClip;
    long buildTicks;

    public WorldFrame(RenderSettings? settings = null) => batches = new SceneBatches(settings);

    /// <summary>Impostors drawn as pictures this frame, and the pictures to take before drawing.</summary>
    public readonly ImpostorPass Impostors = new();

    /// <summary>Merged chunks the camera sees.</summary>
    public readonly List<StaticChunk> VisibleChunks = new();

    /// <summary>Chunks that lost their last member this frame: the backend frees what it keeps for them.</summary>
    public readonly List<StaticChunk> RemovedChunks = new();

    /// <summary>The loose solid renderers, placed in the world.</summary>
    public readonly MeshBuilder Solid = new();

    /// <summary>See-through renderers, particles and trails, far to near within each sorting order.</summary>
    public readonly MeshBuilder Transparent = new();

    /// <summary>Every chunk there is, seen or not, for a backend that frees them all.</summary>
    public IReadOnlyList<StaticChunk> Chunks => batches.Chunks;

    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>The frame's numbers; the backend adds its draw calls and the whole pass's time.</summary>
    public RenderStats Stats;

    /// <summary>
    /// Brings the chunks up to date with the scene, then keeps the chunks and the loose renderers whose
    /// bounds the camera's view holds and that cover more than <see cref="TinyPixels"/> on screen.
    /// </summary>
    public void Cull(Camera camera, Vector2 screenSize)
    {
        var aspect = screenSize.Y > 0 ? screenSize.X / screenSize.Y : 1f;
        ViewProjection = camera.ViewProjectionMatrix(aspect);
        frustum = Frustum.From(ViewProjection);
        camPos = camera.Transform.Position;
        var camRot = camera.Transform.Rotation;
        right = Vector3.Transform(Vector3.UnitX, camRot);
        up = Vector3.Transform(Vector3.UnitY, camRot);
        forward = Vector3.Transform(Vector3.UnitZ, camRot);
        // Pixels covered by one world unit at a depth of one unit.
        pixelsPerUnit = screenSize.Y / (2f * MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f));
        nearClip = camera.NearClip;

        var started = Stopwatch.GetTimestamp();
        // Before the sort: the parts of an impostor drawn as its picture are left out of it.
        Impostors.Choose(frustum, ViewProjection, screenSize, camPos, forward, pixelsPerUnit, nearClip, WorldLighting.Of(camera));
        batches.View = new ScreenScale(camPos, forward, pixelsPerUnit, nearClip);
        batches.Update();
        var sorted = Stopwatch.GetTimestamp() - started;
        RemovedChunks.Clear();
        batches.RemoveEmpty(RemovedChunks);
        Stats = new RenderStats
        {
            BatchedRenderers = batches.BatchedRenderers,
            ChunksRebuilt = batches.ChunksRebuilt,
            SortMilliseconds = sorted * 1000.0 / Stopwatch.Frequency,
            Impostors = Impostors.Quads.Count,
            ImpostorCaptures = Impostors.CaptureCount,
        };

        VisibleChunks.Clear();
        var chunks = batches.Chunks;
        for (var i = 0; i < chunks.Count; i++)
        {
            var chunk = chunks[i];
            if (!frustum.Sees(chunk.Centre, chunk.Radius)) continue;
            VisibleChunks.Add(chunk);
            Stats.StaticVertices += chunk.Builder.VertexCount;
            Stats.Triangles += chunk.Builder.TriangleCount;
            Stats.Chunks++;
        }

        started = Stopwatch.GetTimestamp();
        CullLoose();
        buildTicks = Stopwatch.GetTimestamp() - started;
    }

    void CullLoose()
    {
        loose.Clear();
        var renderers = batches.Loose;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.DrawnMesh;
            if (mesh == null) continue;
            var world = r.Transform.LocalToWorldMatrix;
            var (c, radius) = r.BackendState is RendererTrack track ? Bounds.Sphere(track, mesh, world) : Bounds.Sphere(mesh, world);
            if (!frustum.Sees(c, radius)) continue;
            var depth = MathF.Max(Vector3.Dot(c - camPos, forward), nearClip);
            var worldPerPixel = depth / pixelsPerUnit;
            if (radius < TinyPixels * worldPerPixel)
            {
                Stats.TinyRenderers++;
                continue;
            }
            Stats.LooseRenderers++;
            loose.Add(new LooseItem(r, mesh, world, c, worldPerPixel));
        }
    }

    /// <summary>
    /// The loose solid renderers: round shapes at the detail their size on screen needs, those thinner
    /// than <see cref="ThinPixels"/> as strips facing the camera.
    /// </summary>
    public void BuildSolid()
    {
        var started = Stopwatch.GetTimestamp();
        Solid.Clear();
        foreach (var item in loose)
        {
            var r = item.Renderer;
            if (r.IsTransparent) continue;
            var mesh = item.Mesh;
            if (r.Shape != MeshShape.Mesh)
            {
                var roundRadius = CameraFacing.RoundRadius(item.World);
                if (roundRadius < ThinPixels * item.WorldPerPixel)
                {
                    CameraFacing.AppendThin(Solid, r.Shape, item.World, r.Color, camPos, item.WorldPerPixel);
                    Stats.ThinRenderers++;
                    continue;
                }
                if (r.Shape != MeshShape.Box) mesh = Primitives.For(r.Shape, DetailFor(roundRadius / item.WorldPerPixel))!;
            }
            Solid.AppendMesh(mesh, item.World, r.Color);
        }
        Stats.LooseVertices = Solid.VertexCount;
        Stats.Triangles += Solid.TriangleCount;
        buildTicks += Stopwatch.GetTimestamp() - started;
    }

    /// <summary>
    /// See-through renderers, particles and trails, sorted by their sorting order and then far to near,
    /// and filled in that order: they blend over what lies behind them.
    /// </summary>
    public void BuildTransparent()
    {
        var started = Stopwatch.GetTimestamp();
        Transparent.Clear();
        clearItems.Clear();
        foreach (var item in loose)
        {
            var r = item.Renderer;
            if (!r.IsTransparent) continue;
            var mesh = item.Mesh;
            if (r.Shape is not (MeshShape.Mesh or MeshShape.Box))
                mesh = Primitives.For(r.Shape, DetailFor(CameraFacing.RoundRadius(item.World) / item.WorldPerPixel))!;
            var flat = IsFlat(r.Shape, item.World, item.WorldPerPixel);
            clearItems.Add(new ClearItem(r.SortingOrder, Vector3.DistanceSquared(item.Centre, camPos), r, mesh, null, null, flat));
        }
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
            clearItems.Sort(clearOrder);
            foreach (var item in clearItems)
            {
                if (item.Renderer != null && item.Flat) CameraFacing.AppendFlat(Transparent, item.Mesh!, item.Renderer.Transform.LocalToWorldMatrix, item.Renderer.Color, camPos);
                else if (item.Renderer != null) Transparent.AppendMesh(item.Mesh!, item.Renderer.Transform.LocalToWorldMatrix, item.Renderer.Color);
                else if (item.Effect != null) CameraFacing.AppendParticles(Transparent, item.Effect, right, up);
                else if (item.Trail != null) CameraFacing.AppendTrail(Transparent, item.Trail, camPos, forward, pixelsPerUnit);
            }
        }
        Stats.ClearVertices = Transparent.VertexCount;
        Stats.Triangles += Transparent.TriangleCount;
        Stats.Vertices = Stats.StaticVertices + Stats.LooseVertices + Stats.ClearVertices;
        buildTicks += Stopwatch.GetTimestamp() - started;
        Stats.BuildMilliseconds = buildTicks * 1000.0 / Stopwatch.Frequency;
    }

    /// <summary>The level of detail for a round shape of this many pixels in radius.</summary>
    internal static int DetailFor(float pixelRadius) => pixelRadius < 4f ? 2 : pixelRadius < 14f ? 1 : 0;

    /// <summary>
    /// A closed built-in shape thinner than <see cref="FlatPixels"/> on screen (a shadow on the floor):
    /// seen through, its two sides lie on the same pixels.
    /// </summary>
    internal static bool IsFlat(MeshShape shape, in Matrix4x4 world, float worldPerPixel)
    {
        if (shape == MeshShape.Mesh) return false;
        var a = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        var b = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        var c = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        return MathF.Sqrt(MathF.Min(a, MathF.Min(b, c))) < FlatPixels * worldPerPixel;
    }

    /// <summary>A loose renderer the camera sees, placed, with the world units one pixel covers at its depth.</summary>
    readonly record struct LooseItem(MeshRenderer Renderer, Mesh Mesh, Matrix4x4 World, Vector3 Centre, float WorldPerPixel);

    readonly record struct ClearItem(int Order, float DistanceSquared, MeshRenderer? Renderer, Mesh? Mesh, Effect? Effect, Trail? Trail, bool Flat = false)
    {
        public static int Compare(ClearItem a, ClearItem b)
        {
            if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
            return b.DistanceSquared.CompareTo(a.DistanceSquared);
        }
    }
}

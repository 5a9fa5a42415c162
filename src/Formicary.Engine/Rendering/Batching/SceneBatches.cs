using System.Numerics;
using Formicary.Engine.Core;

namespace Formicary.Engine.Rendering.Batching;

/// <summary>
/// Sorts the visible renderers into merged static chunks and the loose ones drawn each frame. A
/// solid renderer that has not changed for <see cref="SettleFrames"/> frames joins the chunk of its
/// parent and cell, once its parent holds at least <see cref="RenderSettings.MinBatchGroup"/> such
/// renderers. A change (pose, colour, shape) takes it out again until it settles. Nothing is rebuilt
/// for renderers that did not change.
/// </summary>
internal sealed class SceneBatches
{
    public const int SettleFrames = 8;

    /// <summary>About this many pieces across one cell.</summary>
    const float CellPieces = 8f;

    /// <summary>
    /// Smallest cell, in world units: a few decor items scattered over the floor share one chunk
    /// instead of each becoming a draw call of its own.
    /// </summary>
    const float MinCell = 2f;

    /// <summary>How often groups without chunks that nobody waits on are forgotten.</summary>
    const int SweepFrames = 600;

    readonly Dictionary<Transform, StaticGroup> groups = new();
    readonly List<StaticGroup> touched = new();
    readonly List<StaticChunk> chunks = new();
    readonly List<Transform> sweep = new();
    readonly Dictionary<FaceKey, int> faceScratch = new();
    readonly List<int> maskScratch = new();
    readonly int minGroup;
    int frame;

    public SceneBatches(RenderSettings? settings = null) => minGroup = (settings ?? new RenderSettings()).MinBatchGroup;

    /// <summary>Renderers to draw one by one this frame.</summary>
    public readonly List<MeshRenderer> Loose = new();

    public IReadOnlyList<StaticChunk> Chunks => chunks;

    /// <summary>Where the camera looks from, so rebuilt chunks give round shapes the detail their size on screen needs.</summary>
    public ScreenScale View;

    public int ChunksRebuilt { get; private set; }

    public int BatchedRenderers { get; private set; }

    // Back faces of merged boxes are left out while the camera stands still, from where it stands.
    Vector3 lastEye;
    int eyeStillFrames;
    Vector3? cullEye;

    public void Update()
    {
        frame++;
        TrackEye();
        Loose.Clear();
        ChunksRebuilt = 0;
        var visible = MeshRenderer.Visible;
        for (var i = 0; i < visible.Count; i++) Classify(visible[i]);
        JoinPending();
        DropUnseen();
        RebuildDirty();
        if (frame % SweepFrames == 0) Sweep();
    }

    /// <summary>
    /// A camera that moves has its chunks built with all faces once; one that has stood still for
    /// <see cref="SettleFrames"/> frames has them built again without the faces turned away from it.
    /// </summary>
    void TrackEye()
    {
        if (View.PixelsPerUnit <= 0f)
        {
            if (cullEye != null) MarkAllDirty();
            cullEye = null;
            return;
        }
        if (Vector3.DistanceSquared(View.Position, lastEye) > 1e-8f)
        {
            lastEye = View.Position;
            eyeStillFrames = 0;
            if (cullEye != null) MarkAllDirty();
            cullEye = null;
            return;
        }
        if (cullEye != null || ++eyeStillFrames < SettleFrames) return;
        cullEye = lastEye;
        MarkAllDirty();
    }

    void MarkAllDirty()
    {
        foreach (var c in chunks) c.Dirty = true;
    }

    /// <summary>
    /// Small groups (the parts of one character) are kept between frames so a still scene costs nothing,
    /// and forgotten once nothing has waited on them for a while.
    /// </summary>
    void Sweep()
    {
        sweep.Clear();
        foreach (var (parent, g) in groups)
            if (g.Chunks.Count == 0 && g.Pending.Count == 0 && frame - g.LastPendingFrame >= SweepFrames) sweep.Add(parent);
        foreach (var parent in sweep) groups.Remove(parent);
        sweep.Clear();
    }

    void Classify(MeshRenderer r)
    {
        // Drawn within its impostor's picture this frame.
        if (r.Impostor is { DrawnAsPicture: true }) return;
        if (r.BackendState is not RendererTrack t)
        {
            t = new RendererTrack(r);
            r.BackendState = t;
        }
        t.SeenFrame = frame;
        var tr = r.Transform;
        if (tr.Version != t.Version || r.Color != t.Color || r.Shape != t.Shape || r.Mesh != t.Mesh || tr.Parent != t.Parent)
        {
            t.World = tr.LocalToWorldMatrix;
            t.Version = tr.Version;
            t.Color = r.Color;
            t.Shape = r.Shape;
            t.Mesh = r.Mesh;
            t.Parent = tr.Parent;
            t.StableFrames = 0;
            t.Chunk?.Remove(t);
        }
        else if (t.StableFrames < int.MaxValue)
        {
            t.StableFrames++;
        }
        if (t.Chunk != null) return;
        if (t.StableFrames >= SettleFrames && t.Parent != null && !r.IsTransparent && r.DrawnMesh != null)
        {
            if (!groups.TryGetValue(t.Parent, out var g))
            {
                g = new StaticGroup(t.Parent);
                groups[t.Parent] = g;
            }
            if (g.Pending.Count == 0) touched.Add(g);
            g.Pending.Add(t);
            g.LastPendingFrame = frame;
            return;
        }
        Loose.Add(r);
    }

    void JoinPending()
    {
        foreach (var g in touched)
        {
            if (g.MemberCount + g.Pending.Count < minGroup)
            {
                foreach (var t in g.Pending) Loose.Add(t.Renderer);
                g.Pending.Clear();
                continue;
            }
            if (g.CellSize <= 0f) g.CellSize = CellSizeFor(g.Pending);
            foreach (var t in g.Pending)
            {
                var p = t.World.Translation;
                var cell = ((int)MathF.Floor(p.X / g.CellSize), (int)MathF.Floor(p.Y / g.CellSize), (int)MathF.Floor(p.Z / g.CellSize));
                if (!g.Chunks.TryGetValue(cell, out var chunk))
                {
                    chunk = new StaticChunk(g, cell);
                    g.Chunks[cell] = chunk;
                    chunks.Add(chunk);
                }
                chunk.Add(t);
            }
            g.Pending.Clear();
        }
        touched.Clear();
    }

    /// <summary>Members that are no longer visible (hidden, disabled, destroyed) leave their chunks.</summary>
    void DropUnseen()
    {
        var batched = 0;
        for (var c = chunks.Count - 1; c >= 0; c--)
        {
            var chunk = chunks[c];
            var members = chunk.Members;
            for (var i = members.Count - 1; i >= 0; i--)
            {
                var t = members[i];
                if (t.SeenFrame != frame || t.Renderer.IsDestroyed) chunk.Remove(t);
            }
            batched += members.Count;
        }
        BatchedRenderers = batched;
    }

    void RebuildDirty()
    {
        foreach (var g in groups.Values) g.MemberCount = 0;
        for (var c = chunks.Count - 1; c >= 0; c--)
        {
            var chunk = chunks[c];
            chunk.Group.MemberCount += chunk.Members.Count;
            if (!chunk.Dirty) continue;
            chunk.Rebuild(faceScratch, maskScratch, View, cullEye);
            ChunksRebuilt++;
        }
    }

    /// <summary>Chunks that have lost all their members; the backend frees their buffers and forgets them.</summary>
    public void RemoveEmpty(List<StaticChunk> removed)
    {
        for (var c = chunks.Count - 1; c >= 0; c--)
        {
            var chunk = chunks[c];
            if (chunk.Members.Count > 0) continue;
            chunk.Group.Chunks.Remove(chunk.Cell);
            chunks.RemoveAt(c);
            removed.Add(chunk);
            if (chunk.Group.Chunks.Count == 0 && chunk.Group.Pending.Count == 0) groups.Remove(chunk.Group.Parent);
        }
    }

    static float CellSizeFor(List<RendererTrack> members)
    {
        var largest = 0f;
        foreach (var t in members)
        {
            var mesh = t.Shape == MeshShape.Mesh ? t.Mesh : Primitives.For(t.Shape);
            if (mesh == null) continue;
            var (_, r) = Bounds.Sphere(mesh, t.World);
            largest = MathF.Max(largest, r * 2f / MathF.Sqrt(3f));
        }
        return MathF.Max(largest * CellPieces, MinCell);
    }
}

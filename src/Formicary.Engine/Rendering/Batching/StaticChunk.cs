using System.Numerics;

namespace Formicary.Engine.Rendering.Batching;

/// <summary>
/// Renderers that stand still, under one parent and in one cell of space, merged into one mesh. The
/// mesh is built again only when a member leaves or joins; faces where two members' boxes touch are
/// left out.
/// </summary>
internal sealed class StaticChunk
{
    public readonly StaticGroup Group;
    public readonly (int X, int Y, int Z) Cell;
    public readonly List<RendererTrack> Members = new();
    public readonly MeshBuilder Builder = new();
    public bool Dirty = true;
    public Vector3 Centre;
    public float Radius;

    /// <summary>Backend data: the uploaded buffers of this chunk.</summary>
    public object? Gpu;

    public StaticChunk(StaticGroup group, (int, int, int) cell)
    {
        Group = group;
        Cell = cell;
    }

    public void Add(RendererTrack t)
    {
        t.Chunk = this;
        t.ChunkIndex = Members.Count;
        Members.Add(t);
        Dirty = true;
    }

    public void Remove(RendererTrack t)
    {
        var i = t.ChunkIndex;
        if (t.Chunk != this || i < 0 || i >= Members.Count || Members[i] != t) return;
        var last = Members.Count - 1;
        if (i != last)
        {
            Members[i] = Members[last];
            Members[i].ChunkIndex = i;
        }
        Members.RemoveAt(last);
        t.Chunk = null;
        t.ChunkIndex = -1;
        Dirty = true;
    }

    /// <summary>
    /// Builds the merged mesh, leaving out faces shared by two touching boxes; round shapes get the
    /// detail their size on screen needs as seen from <paramref name="view"/>.
    /// </summary>
    /// <remarks>
    /// With <paramref name="eye"/>, the camera's place while it stands still, box faces turned away
    /// from it are left out too: they would be culled after costing their vertices.
    /// </remarks>
    public void Rebuild(Dictionary<FaceKey, int> faces, List<int> faceMasks, ScreenScale view = default, Vector3? eye = null)
    {
        Builder.Clear();
        Dirty = false;
        faces.Clear();
        faceMasks.Clear();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        Span<FaceKey> keys = stackalloc FaceKey[6];

        for (var i = 0; i < Members.Count; i++)
        {
            var t = Members[i];
            faceMasks.Add(0x3F);
            if (t.Shape != MeshShape.Box || !BoxFaces(t.World, keys)) continue;
            for (var f = 0; f < 6; f++) faces[keys[f]] = i * 6 + f;
        }
        if (faces.Count > 0)
        {
            foreach (var (key, id) in faces)
            {
                if (!faces.ContainsKey(key.Opposite)) continue;
                var member = id / 6;
                faceMasks[member] &= ~(1 << (id % 6));
            }
        }
        for (var i = 0; i < Members.Count; i++)
        {
            var t = Members[i];
            var mesh = t.Shape == MeshShape.Mesh ? t.Mesh : Primitives.For(t.Shape);
            if (mesh == null) continue;
            var (c, r) = Bounds.Sphere(mesh, t.World);
            min = Vector3.Min(min, c - new Vector3(r));
            max = Vector3.Max(max, c + new Vector3(r));
            if (eye is { } e && t.Shape == MeshShape.Box) faceMasks[i] &= FacesToward(t.World, e);
            if (faceMasks[i] == 0) continue;
            if (t.Shape is not (MeshShape.Box or MeshShape.Mesh) && view.PixelsPerUnit > 0f)
                mesh = Primitives.For(t.Shape, DetailFor(view.Pixels(c, OutlineRadius(t.World))))!;
            Builder.AppendMesh(mesh, t.World, t.Color, faceMasks[i]);
        }
        if (Members.Count == 0)
        {
            Centre = Vector3.Zero;
            Radius = 0f;
            return;
        }
        Centre = (min + max) * 0.5f;
        Radius = (max - min).Length() * 0.5f;
    }

    /// <summary>
    /// The six world faces of a unit box under <paramref name="m"/>, in the box's face order; false when
    /// the box is turned by other than quarter turns, or squashed flat.
    /// </summary>
    internal static bool BoxFaces(in Matrix4x4 m, Span<FaceKey> keys)
    {
        Span<int> axisOf = stackalloc int[3];
        Span<float> extent = stackalloc float[3];
        Span<float> sign = stackalloc float[3];
        for (var row = 0; row < 3; row++)
        {
            var x = row == 0 ? m.M11 : row == 1 ? m.M21 : m.M31;
            var y = row == 0 ? m.M12 : row == 1 ? m.M22 : m.M32;
            var z = row == 0 ? m.M13 : row == 1 ? m.M23 : m.M33;
            float ax = MathF.Abs(x), ay = MathF.Abs(y), az = MathF.Abs(z);
            var big = MathF.Max(ax, MathF.Max(ay, az));
            if (big < 1e-6f) return false;
            var tol = big * 1e-4f;
            int a;
            if (ax >= big) a = 0;
            else if (ay >= big) a = 1;
            else a = 2;
            var others = (a == 0 ? 0 : ax) + (a == 1 ? 0 : ay) + (a == 2 ? 0 : az);
            if (others > tol) return false;
            axisOf[row] = a;
            extent[row] = big;
            sign[row] = (a == 0 ? x : a == 1 ? y : z) > 0 ? 1f : -1f;
        }
        if (axisOf[0] == axisOf[1] || axisOf[1] == axisOf[2] || axisOf[0] == axisOf[2]) return false;

        var centre = m.Translation;
        Span<float> half = stackalloc float[3];
        for (var row = 0; row < 3; row++) half[axisOf[row]] = extent[row] * 0.5f;
        for (var f = 0; f < 6; f++)
        {
            // Local face f lies on local axis f/2, on its positive side when f is even.
            var row = f / 2;
            var worldAxis = axisOf[row];
            var positive = (f % 2 == 0) == (sign[row] > 0);
            var plane = Axis(centre, worldAxis) + (positive ? half[worldAxis] : -half[worldAxis]);
            var a = (worldAxis + 1) % 3;
            var b = (worldAxis + 2) % 3;
            keys[f] = new FaceKey(worldAxis * 2 + (positive ? 0 : 1), Q(plane),
                Q(Axis(centre, a) - half[a]), Q(Axis(centre, a) + half[a]),
                Q(Axis(centre, b) - half[b]), Q(Axis(centre, b) + half[b]));
        }
        return true;
    }

    /// <summary>The faces of a unit box under <paramref name="m"/> (bit per face) whose outer side <paramref name="eye"/> sees.</summary>
    internal static int FacesToward(in Matrix4x4 m, Vector3 eye)
    {
        var normals = Primitives.BoxFaceNormals;
        var centre = m.Translation;
        var mask = 0;
        for (var f = 0; f < 6; f++)
        {
            var outward = Vector3.TransformNormal(normals[f] * 0.5f, m);
            if (Vector3.Dot(outward, eye - (centre + outward)) > 0f) mask |= 1 << f;
        }
        return mask;
    }

    /// <summary>
    /// The level of detail for a still round shape of this many pixels in radius: finer than for moving
    /// ones, as the eye rests on a pebble long enough to count its sides.
    /// </summary>
    internal static int DetailFor(float pixelRadius) => pixelRadius < 2f ? 2 : pixelRadius < 6f ? 1 : 0;

    /// <summary>A still shape is mostly seen from above, flat ones (leaves, pebbles) too: its outline follows its longest axis.</summary>
    static float OutlineRadius(in Matrix4x4 m)
    {
        var a = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        var b = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        var c = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(a, MathF.Max(b, c))) * 0.5f;
    }

    static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>Rounds to a tenth of a millimetre of a metre-sized world, so touching faces meet exactly.</summary>
    static long Q(float v) => (long)MathF.Round(v * 10000f);
}

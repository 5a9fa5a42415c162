/*
 * Each append moves a shape into world space on the CPU and writes it behind the content of the
 * last part in use, so objects share draw calls. An append asks Room for a part with space, writes
 * vertices from the part's VertexCount on, shifts its indices by that start and then raises the
 * counts. A refill begins with Clear, then come the appends, and the result is read through Part
 * for indices below PartCount.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Formicary.Engine.Core;

namespace Formicary.Engine.Rendering.Batching;

/// <summary>
/// Collects world-space triangles of many objects into as few parts as 16-bit indices allow. Parts
/// are kept between uses, so refilling a builder every frame allocates nothing once it has grown.
/// </summary>
internal sealed class MeshBuilder
{
    /// <summary>
    /// Indices then reach 65534 at most, which a ushort holds. MeshChecks turns away meshes above
    /// this limit, so one mesh fits in an empty part.
    /// </summary>
    public const int MaxVertices = 65535;

    readonly List<MeshPart> parts = new();
    /// <summary>
    /// Parts before this index hold content; those from it on are empty and wait for reuse.
    /// </summary>
    int used;

    public int PartCount => used;

    /// <summary>
    /// The arrays are usually longer than the content, so read only up to VertexCount and
    /// IndexCount. A later append may replace them with larger ones.
    /// </summary>
    public MeshPart Part(int index) => parts[index];

    public int VertexCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < used; i++) n += parts[i].VertexCount;
            return n;
        }
    }

    public int TriangleCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < used; i++) n += parts[i].IndexCount / 3;
            return n;
        }
    }

    public void Clear()
    {
        for (var i = 0; i < used; i++) parts[i].Clear();
        used = 0;
    }

    /// <summary>
    /// Only the last part is tried: with 65000 vertices in it, a mesh of 600 opens the next part
    /// and the rest of the first stays empty. The counts are left for the caller to raise after
    /// writing. Take the arrays from the part only after this call, since Reserve may swap them.
    /// </summary>
    MeshPart Room(int vertices, int indices)
    {
        if (used == 0 || parts[used - 1].VertexCount + vertices > MaxVertices)
        {
            if (used == parts.Count) parts.Add(new MeshPart());
            parts[used].Clear();
            used++;
        }
        var part = parts[used - 1];
        part.Reserve(vertices, indices);
        return part;
    }

    /// <summary>Appends a mesh placed by <paramref name="world"/>, its colours tinted; for the box, only the faces in <paramref name="boxFaces"/> (bit per face).</summary>
    public void AppendMesh(Mesh mesh, in Matrix4x4 world, Color tint, int boxFaces = 0x3F)
    {
        var n = mesh.Vertices.Count;
        if (n == 0 || !MeshChecks.IsDrawable(mesh)) return;
        var normalMatrix = NormalMatrix(world);
        // Normals or colours count only when there is one per vertex; otherwise every normal
        // points up and the tint alone colours the mesh.
        var hasNormals = mesh.Normals.Count == n;
        var hasColors = mesh.Colors.Count == n;
        var tintPacked = Vertex.Pack(tint);

        // Picking faces relies on the layout of this one mesh, so any other mesh ignores the mask.
        if (ReferenceEquals(mesh, Primitives.Box) && boxFaces != 0x3F)
        {
            AppendBoxFaces(mesh, world, normalMatrix, tintPacked, boxFaces);
            return;
        }

        var part = Room(n, mesh.Indices.Count);
        var baseVertex = part.VertexCount;
        var src = CollectionsMarshal.AsSpan(mesh.Vertices);
        var nrm = hasNormals ? CollectionsMarshal.AsSpan(mesh.Normals) : default;
        var col = hasColors ? CollectionsMarshal.AsSpan(mesh.Colors) : default;
        var dst = part.Vertices.AsSpan(baseVertex, n);
        for (var i = 0; i < dst.Length; i++)
        {
            ref var v = ref dst[i];
            v.Position = Vector3.Transform(src[i], world);
            // The shader normalises; a normal only needs the right direction here.
            v.Normal = hasNormals ? Vector3.TransformNormal(nrm[i], normalMatrix) : Vector3.UnitY;
            v.Color = hasColors ? Vertex.Pack(col[i] * tint) : tintPacked;
        }
        part.VertexCount += n;
        var indices = CollectionsMarshal.AsSpan(mesh.Indices);
        var idx = part.Indices.AsSpan(part.IndexCount, indices.Length);
        // Mesh indices count from the mesh's own first vertex: with 100 vertices already in the
        // part, index 3 becomes 103.
        for (var i = 0; i < indices.Length; i++) idx[i] = (ushort)(baseVertex + indices[i]);
        part.IndexCount += indices.Length;
    }

    /// <summary>
    /// Appends only the triangles of <paramref name="mesh"/> whose normals face <paramref name="eye"/>;
    /// a mesh without normals goes in whole.
    /// </summary>
    public void AppendMeshFacing(Mesh mesh, in Matrix4x4 world, Color tint, Vector3 eye)
    {
        var n = mesh.Vertices.Count;
        if (n == 0 || !MeshChecks.IsDrawable(mesh)) return;
        if (mesh.Normals.Count != n)
        {
            AppendMesh(mesh, world, tint);
            return;
        }
        var normalMatrix = NormalMatrix(world);
        var hasColors = mesh.Colors.Count == n;
        var tintPacked = Vertex.Pack(tint);
        // Room for all the indices is the upper bound; every vertex is stored, even where its
        // triangles are dropped below.
        var part = Room(n, mesh.Indices.Count);
        var baseVertex = part.VertexCount;
        var src = CollectionsMarshal.AsSpan(mesh.Vertices);
        var nrm = CollectionsMarshal.AsSpan(mesh.Normals);
        var col = hasColors ? CollectionsMarshal.AsSpan(mesh.Colors) : default;
        var dst = part.Vertices.AsSpan(baseVertex, n);
        for (var i = 0; i < dst.Length; i++)
        {
            ref var v = ref dst[i];
            v.Position = Vector3.Transform(src[i], world);
            v.Normal = Vector3.TransformNormal(nrm[i], normalMatrix);
            v.Color = hasColors ? Vertex.Pack(col[i] * tint) : tintPacked;
        }
        part.VertexCount += n;
        var indices = CollectionsMarshal.AsSpan(mesh.Indices);
        var idx = part.Indices;
        var k = part.IndexCount;
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            // The sum of the corner normals gives the triangle's side; its length doesn't matter,
            // as only the sign of the dot product is read. With a sum of (0, 3, 0) and a corner at
            // height 1, an eye at height 5 gives 12 and keeps the triangle, while one at height 1
            // gives 0 and drops it.
            var normal = dst[a].Normal + dst[b].Normal + dst[c].Normal;
            if (Vector3.Dot(normal, eye - dst[a].Position) <= 0f) continue;
            idx[k] = (ushort)(baseVertex + a);
            idx[k + 1] = (ushort)(baseVertex + b);
            idx[k + 2] = (ushort)(baseVertex + c);
            k += 3;
        }
        part.IndexCount = k;
    }

    /// <summary>
    /// Face f owns vertices f * 4 to f * 4 + 3 and six indices from f * 6. A mask of 0x05 takes
    /// faces 0 and 2: 8 vertices and 12 indices.
    /// </summary>
    void AppendBoxFaces(Mesh box, in Matrix4x4 world, in Matrix4x4 normalMatrix, uint color, int faces)
    {
        var count = System.Numerics.BitOperations.PopCount((uint)faces & 0x3F);
        if (count == 0) return;
        var part = Room(count * 4, count * 6);
        for (var f = 0; f < 6; f++)
        {
            if ((faces & (1 << f)) == 0) continue;
            var baseVertex = part.VertexCount;
            var normal = Vector3.TransformNormal(box.Normals[f * 4], normalMatrix);
            for (var k = 0; k < 4; k++)
            {
                ref var v = ref part.Vertices[baseVertex + k];
                v.Position = Vector3.Transform(box.Vertices[f * 4 + k], world);
                v.Normal = normal;
                v.Color = color;
            }
            part.VertexCount += 4;
            // Taking off f * 4 makes the index local to its face: for face 2 written at vertex 40,
            // box index 9 becomes 41.
            for (var k = 0; k < 6; k++) part.Indices[part.IndexCount + k] = (ushort)(baseVertex + box.Indices[f * 6 + k] - f * 4);
            part.IndexCount += 6;
        }
    }

    /// <summary>A quad of four corners with their own colours; a zero normal draws it unlit.</summary>
    public void AppendQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, uint ca, uint cb, uint cc, uint cd)
    {
        // The corners are already in world space and must run round the edge, because the two
        // triangles, a-b-c and a-c-d, share the diagonal from a to c.
        var part = Room(4, 6);
        var i = part.VertexCount;
        var v = part.Vertices;
        v[i] = new Vertex { Position = a, Normal = normal, Color = ca };
        v[i + 1] = new Vertex { Position = b, Normal = normal, Color = cb };
        v[i + 2] = new Vertex { Position = c, Normal = normal, Color = cc };
        v[i + 3] = new Vertex { Position = d, Normal = normal, Color = cd };
        part.VertexCount += 4;
        var x = part.Indices;
        var j = part.IndexCount;
        x[j] = (ushort)i;
        x[j + 1] = (ushort)(i + 1);
        x[j + 2] = (ushort)(i + 2);
        x[j + 3] = (ushort)i;
        x[j + 4] = (ushort)(i + 2);
        x[j + 5] = (ushort)(i + 3);
        part.IndexCount += 6;
    }

    /// <summary>The inverse transpose, so normals stay square to surfaces under uneven scale; the matrix itself under even scale.</summary>
    static Matrix4x4 NormalMatrix(in Matrix4x4 world)
    {
        var m = world;
        m.M41 = m.M42 = m.M43 = 0f;
        var sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        var sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        var sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        var most = MathF.Max(sx, MathF.Max(sy, sz));
        // Squared row lengths within a thousandth of the largest count as even scale, which spares
        // the inverse. Scales 1, 1 and 1.1 give 1.21 - 1 = 0.21, far above 0.00121, and go on to
        // it.
        if (most - MathF.Min(sx, MathF.Min(sy, sz)) <= most * 1e-3f) return m;
        // A matrix flattened along an axis has no inverse, so its normals are turned by the matrix
        // itself.
        return Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
    }

    static Vector3 SafeNormalize(Vector3 v)
    {
        var l = v.LengthSquared();
        return l > 1e-20f ? v / MathF.Sqrt(l) : Vector3.UnitY;
    }
}

using System.Numerics;

namespace Formicary.Engine;

/// <summary>
/// The built-in shapes as shared meshes, low in vertices because thousands are drawn. Box faces come
/// in the order +X, -X, +Y, -Y, +Z, -Z, four vertices and six indices each, so a backend can leave out
/// single faces.
/// </summary>
public static class Primitives
{
    public const int SphereSegments = 10;
    public const int SphereRings = 7;
    public const int RoundSegments = 10;

    static Mesh? box, sphere, cylinder, capsule;

    /// <summary>Outward normals of the box faces, in face order.</summary>
    public static readonly Vector3[] BoxFaceNormals =
    {
        Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ,
    };

    public static Mesh Box => box ??= BuildBox();

    public static Mesh Sphere => sphere ??= BuildRound("Sphere", SphereRings, 0f);

    public static Mesh Capsule => capsule ??= BuildRound("Capsule", SphereRings + 1, 0.5f);

    public static Mesh Cylinder => cylinder ??= BuildCylinder();

    /// <summary>The shared mesh of a built-in shape; none for <see cref="MeshShape.Mesh"/>.</summary>
    public static Mesh? For(MeshShape shape) => shape switch
    {
        MeshShape.Box => Box,
        MeshShape.Sphere => Sphere,
        MeshShape.Cylinder => Cylinder,
        MeshShape.Capsule => Capsule,
        _ => null,
    };

    static Mesh BuildBox()
    {
        var m = new Mesh { Name = "Box" };
        foreach (var n in BoxFaceNormals)
        {
            // Two in-plane axes with u x v = n.
            var u = n.X != 0 ? (n.X > 0 ? Vector3.UnitY : Vector3.UnitZ)
              : n.Y != 0 ? (n.Y > 0 ? Vector3.UnitZ : Vector3.UnitX)
              : (n.Z > 0 ? Vector3.UnitX : Vector3.UnitY);
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            u *= 0.5f;
            v *= 0.5f;
            var i0 = m.AddVertex(c - u - v, n, Color.White);
            m.AddVertex(c + u - v, n, Color.White);
            m.AddVertex(c + u + v, n, Color.White);
            m.AddVertex(c - u + v, n, Color.White);
            AddFacing(m, i0, i0 + 1, i0 + 2, n);
            AddFacing(m, i0, i0 + 2, i0 + 3, n);
        }
        return m;
    }

    /// <summary>A sphere of radius 0.5, or a capsule when its halves are pushed apart by <paramref name="halfGap"/>.</summary>
    static Mesh BuildRound(string name, int rings, float halfGap)
    {
        var m = new Mesh { Name = name };
        const float r = 0.5f;
        // A capsule repeats the equator ring so the straight part joins the two halves.
        var rows = new List<(float Theta, float Offset)>();
        if (halfGap == 0f)
        {
            for (var i = 0; i <= rings; i++) rows.Add((MathF.PI * i / rings, 0f));
        }
        else
        {
            var half = rings / 2;
            for (var i = 0; i <= half; i++) rows.Add((MathF.PI * 0.5f * i / half, halfGap));
            for (var i = 0; i <= half; i++) rows.Add((MathF.PI * 0.5f + MathF.PI * 0.5f * i / half, -halfGap));
        }
        var seg = SphereSegments;
        foreach (var (theta, offset) in rows)
        {
            for (var j = 0; j <= seg; j++)
            {
                var phi = 2f * MathF.PI * j / seg;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                m.AddVertex(n * r + new Vector3(0, offset, 0), n, Color.White);
            }
        }
        for (var i = 0; i + 1 < rows.Count; i++)
        {
            for (var j = 0; j < seg; j++)
            {
                int a = i * (seg + 1) + j, b = a + 1, c = a + seg + 1, d = c + 1;
                AddFacingOutward(m, a, b, d);
                AddFacingOutward(m, a, d, c);
            }
        }
        return m;
    }

    static Mesh BuildCylinder()
    {
        var m = new Mesh { Name = "Cylinder" };
        const float r = 0.5f, h = 1f;
        var seg = RoundSegments;
        for (var j = 0; j <= seg; j++)
        {
            var phi = 2f * MathF.PI * j / seg;
            var n = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            m.AddVertex(n * r + new Vector3(0, h, 0), n, Color.White);
            m.AddVertex(n * r - new Vector3(0, h, 0), n, Color.White);
        }
        for (var j = 0; j < seg; j++)
        {
            int a = j * 2, b = a + 1, c = a + 2, d = a + 3;
            AddFacingOutward(m, a, b, d);
            AddFacingOutward(m, a, d, c);
        }
        foreach (var sign in new[] { 1f, -1f })
        {
            var n = new Vector3(0, sign, 0);
            var centre = m.AddVertex(n * h, n, Color.White);
            var first = m.VertexCount;
            for (var j = 0; j < seg; j++)
            {
                var phi = 2f * MathF.PI * j / seg;
                m.AddVertex(new Vector3(MathF.Cos(phi) * r, sign * h, MathF.Sin(phi) * r), n, Color.White);
            }
            for (var j = 0; j < seg; j++) AddFacing(m, centre, first + j, first + (j + 1) % seg, n);
        }
        return m;
    }

    /// <summary>Adds a triangle wound clockwise as seen from the side <paramref name="outward"/> points to.</summary>
    static void AddFacing(Mesh m, int a, int b, int c, Vector3 outward)
    {
        var n = Vector3.Cross(m.Vertices[c] - m.Vertices[a], m.Vertices[b] - m.Vertices[a]);
        if (n.LengthSquared() < 1e-12f) return;
        if (Vector3.Dot(n, outward) >= 0f) m.AddTriangle(a, b, c);
        else m.AddTriangle(a, c, b);
    }

    static void AddFacingOutward(Mesh m, int a, int b, int c)
    {
        var outward = m.Normals[a] + m.Normals[b] + m.Normals[c];
        AddFacing(m, a, b, c, outward);
    }
}

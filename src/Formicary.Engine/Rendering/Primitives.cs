using System.Numerics;
using Formicary.Engine.Core;

namespace Formicary.Engine.Rendering;

/// <summary>
/// The built-in shapes as shared meshes, low in vertices because thousands are drawn, each round shape
/// in three levels of detail (0 the finest) for objects that cover fewer pixels. Box faces come in the
/// order +X, -X, +Y, -Y, +Z, -Z, four vertices and six indices each, so a backend can leave out single
/// faces. The shapes carry no vertex colours: the renderer's colour is theirs.
/// </summary>
public static class Primitives
{
    public const int DetailLevels = 3;

    static readonly (int Segments, int Rings)[] roundDetail = { (10, 8), (6, 4), (4, 2) };

    /// <summary>Outward normals of the box faces, in face order.</summary>
    public static readonly Vector3[] BoxFaceNormals =
    {
        Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ,
    };

    // Made once for the whole process when the class is first used, so hosts on other threads share them.
    static readonly Mesh box = NoColors(BuildBox());
    static readonly Mesh[] spheres = Levels(d => d == DetailLevels - 1 ? BuildCoarse("Sphere", 0f, 0.5f) : NoColors(BuildRound("Sphere", roundDetail[d].Segments, roundDetail[d].Rings, 0f)));
    static readonly Mesh[] capsules = Levels(d => d == DetailLevels - 1 ? BuildCoarse("Capsule", 0.5f, 1f) : NoColors(BuildRound("Capsule", roundDetail[d].Segments, roundDetail[d].Rings, 0.5f)));
    static readonly Mesh[] cylinders = Levels(d => d == DetailLevels - 1 ? BuildCoarse("Cylinder", 1f, 1f) : NoColors(BuildCylinder(roundDetail[d].Segments)));

    public static Mesh Box => box;

    public static Mesh Sphere => For(MeshShape.Sphere)!;

    public static Mesh Capsule => For(MeshShape.Capsule)!;

    public static Mesh Cylinder => For(MeshShape.Cylinder)!;

    /// <summary>The shared mesh of a built-in shape at a level of detail; none for <see cref="MeshShape.Mesh"/>.</summary>
    public static Mesh? For(MeshShape shape, int detail = 0)
    {
        var d = Math.Clamp(detail, 0, DetailLevels - 1);
        return shape switch
        {
            MeshShape.Box => box,
            MeshShape.Sphere => spheres[d],
            MeshShape.Capsule => capsules[d],
            MeshShape.Cylinder => cylinders[d],
            _ => null,
        };
    }

    static Mesh[] Levels(Func<int, Mesh> build)
    {
        var levels = new Mesh[DetailLevels];
        for (var d = 0; d < DetailLevels; d++) levels[d] = build(d);
        return levels;
    }

    static Mesh NoColors(Mesh m)
    {
        m.Colors.Clear();
        return m;
    }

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
    static Mesh BuildRound(string name, int seg, int rings, float halfGap)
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

    /// <summary>
    /// The coarsest round shape for a few pixels: a square ring (or two, <paramref name="ringY"/> apart
    /// from the middle) between two tips at <paramref name="tipY"/>, vertices shared so it shades smoothly.
    /// </summary>
    static Mesh BuildCoarse(string name, float ringY, float tipY)
    {
        var m = new Mesh { Name = name };
        var top = m.AddVertex(new Vector3(0, tipY, 0), Vector3.UnitY, Color.White);
        var bottom = m.AddVertex(new Vector3(0, -tipY, 0), -Vector3.UnitY, Color.White);
        var ringHeights = ringY == 0f ? new[] { 0f } : new[] { ringY, -ringY };
        var rings = new List<int>();
        foreach (var y in ringHeights)
        {
            rings.Add(m.VertexCount);
            for (var j = 0; j < 4; j++)
            {
                var phi = j * MathF.PI * 0.5f;
                var n = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
                var lean = tipY > ringY ? Vector3.UnitY * MathF.Sign(y) * 0.5f : Vector3.Zero;
                m.AddVertex(n * 0.5f + new Vector3(0, y, 0), Vector3.Normalize(n + lean), Color.White);
            }
        }
        var first = rings[0];
        var last = rings[^1];
        for (var j = 0; j < 4; j++)
        {
            var k = (j + 1) % 4;
            AddFacing(m, top, first + j, first + k, Vector3.UnitY + m.Normals[first + j]);
            AddFacing(m, bottom, last + k, last + j, -Vector3.UnitY + m.Normals[last + j]);
            if (rings.Count == 2)
            {
                var outward = m.Vertices[first + j] + m.Vertices[first + k] - new Vector3(0, m.Vertices[first].Y * 2, 0);
                AddFacing(m, first + j, last + j, last + k, outward);
                AddFacing(m, first + j, last + k, first + k, outward);
            }
        }
        return NoColors(m);
    }

    static Mesh BuildCylinder(int seg)
    {
        var m = new Mesh { Name = "Cylinder" };
        const float r = 0.5f, h = 1f;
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

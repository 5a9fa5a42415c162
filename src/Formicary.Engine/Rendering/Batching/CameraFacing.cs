using System.Numerics;
using Formicary.Engine.Core;

namespace Formicary.Engine.Rendering.Batching;

/// <summary>Shapes built turned towards the camera: strips for thin rods, single layers for flat glass, particle quads and trail ribbons.</summary>
internal static class CameraFacing
{
    /// <summary>Shortest piece of a trail on screen, in pixels.</summary>
    public const float TrailSegmentPixels = 8f;

    /// <summary>
    /// A leg or feeler a pixel or two across: two triangles facing the camera along the shape's axis,
    /// lit as the side of a rod that faces the viewer. A small sphere becomes a square of its size, a
    /// thin box a strip along its longest side.
    /// </summary>
    public static void AppendThin(MeshBuilder builder, MeshShape shape, in Matrix4x4 world, Color color, Vector3 camPos, float worldPerPixel)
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
        builder.AppendQuad(a, b, c, d, normal, packed, packed, packed, packed);
    }

    /// <summary>
    /// A flat see-through shape as its side that faces the camera alone, as opaque as its two sides
    /// blended over each other: it looks the same at half the triangles and blended pixels.
    /// </summary>
    public static void AppendFlat(MeshBuilder builder, Mesh mesh, in Matrix4x4 world, Color color, Vector3 camPos)
    {
        var a = color.A;
        color.A = a * (2f - a);
        builder.AppendMeshFacing(mesh, world, color, camPos);
    }

    /// <summary>Each particle as an unlit square in the camera's plane.</summary>
    public static void AppendParticles(MeshBuilder builder, Effect e, Vector3 right, Vector3 up)
    {
        for (var i = 0; i < e.ParticleCount; i++)
        {
            ref readonly var p = ref e.GetParticle(i);
            var s = e.SizeOf(p) * 0.5f;
            var c = Vertex.Pack(e.ColorOf(p));
            var rx = right * s;
            var uy = up * s;
            builder.AppendQuad(p.Position - rx + uy, p.Position + rx + uy, p.Position + rx - uy, p.Position - rx - uy, Vector3.Zero, c, c, c, c);
        }
    }

    /// <summary>
    /// A ribbon facing the camera. Points closer together on screen than <see cref="TrailSegmentPixels"/>
    /// are merged into one segment: a faint trail needs no more, and see-through pixels are dear.
    /// </summary>
    public static void AppendTrail(MeshBuilder builder, Trail t, Vector3 camPos, Vector3 forward, float pixelsPerUnit)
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
            builder.AppendQuad(a - side * wa, a + side * wa, b + side * wb, b - side * wb, Vector3.Zero, ca, ca, cb, cb);
            a = b;
            ageA = ageB;
        }
    }

    /// <summary>How round a shape looks depends on its cross-section: half its middle axis, not its length.</summary>
    public static float RoundRadius(in Matrix4x4 m)
    {
        var a = new Vector3(m.M11, m.M12, m.M13).Length();
        var b = new Vector3(m.M21, m.M22, m.M23).Length();
        var c = new Vector3(m.M31, m.M32, m.M33).Length();
        var middle = MathF.Max(MathF.Min(a, b), MathF.Min(MathF.Max(a, b), c));
        return middle * 0.5f;
    }
}

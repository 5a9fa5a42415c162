using System.Numerics;

namespace Formicary.Engine.UI;

/// <summary>Convex outlines of rectangles and their clipping by fills, in local space.</summary>
internal static class ShapeGeometry
{
    /// <summary>A rectangle clipped by the two half-planes of a wedge has at most six corners.</summary>
    public const int MaxPoints = 8;

    /// <summary>Writes the rectangle's corners counter-clockwise; returns the point count.</summary>
    public static int Rectangle(Vector2 min, Vector2 size, Span<Vector2> points)
    {
        var max = min + size;
        points[0] = min;
        points[1] = new Vector2(max.X, min.Y);
        points[2] = max;
        points[3] = new Vector2(min.X, max.Y);
        return 4;
    }

    /// <summary>Keeps the part of a convex polygon where dot(normal, p) &lt;= limit; returns the new count.</summary>
    public static int Clip(Span<Vector2> points, int count, Vector2 normal, float limit, Span<Vector2> scratch)
    {
        var n = 0;
        for (var i = 0; i < count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % count];
            var da = Vector2.Dot(normal, a) - limit;
            var db = Vector2.Dot(normal, b) - limit;
            if (da <= 0f) scratch[n++] = a;
            if ((da < 0f && db > 0f) || (da > 0f && db < 0f))
                scratch[n++] = Vector2.Lerp(a, b, da / (da - db));
        }
        scratch[..n].CopyTo(points);
        return n;
    }

    /// <summary>Adds a convex polygon as a triangle fan, with texture coordinates from the rectangle.</summary>
    public static void Fan(UiMesh mesh, ReadOnlySpan<Vector2> points, Vector2 min, Vector2 size)
    {
        if (points.Length < 3) return;
        var uv0 = Uv(points[0], min, size);
        for (var i = 1; i + 1 < points.Length; i++)
            mesh.AddTriangle(points[0], points[i], points[i + 1], uv0, Uv(points[i], min, size), Uv(points[i + 1], min, size));
    }

    static Vector2 Uv(Vector2 p, Vector2 min, Vector2 size) =>
        new(size.X > 0 ? (p.X - min.X) / size.X : 0f, size.Y > 0 ? 1f - (p.Y - min.Y) / size.Y : 0f);
}

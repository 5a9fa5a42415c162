using System.Numerics;

namespace Formicary.Engine.UI;

/// <summary>Convex outlines of rounded rectangles and their clipping by fills, in local space.</summary>
internal static class ShapeGeometry
{
    public const int MaxPoints = 160;

    /// <summary>Writes the outline (counter-clockwise) of a rectangle with rounded corners; returns the point count.</summary>
    public static int RoundedRect(Vector2 min, Vector2 size, float radius, Span<Vector2> points)
    {
        var r = MathF.Min(MathF.Max(radius, 0f), MathF.Min(size.X, size.Y) / 2f);
        var max = min + size;
        if (r < 0.01f)
        {
            points[0] = min;
            points[1] = new Vector2(max.X, min.Y);
            points[2] = max;
            points[3] = new Vector2(min.X, max.Y);
            return 4;
        }
        var segments = Math.Clamp((int)(r / 3f), 4, 16);
        var n = 0;
        n = Corner(points, n, new Vector2(max.X - r, min.Y + r), -MathF.PI / 2f, r, segments);
        n = Corner(points, n, new Vector2(max.X - r, max.Y - r), 0f, r, segments);
        n = Corner(points, n, new Vector2(min.X + r, max.Y - r), MathF.PI / 2f, r, segments);
        return Corner(points, n, new Vector2(min.X + r, min.Y + r), MathF.PI, r, segments);
    }

    static int Corner(Span<Vector2> points, int n, Vector2 centre, float start, float r, int segments)
    {
        for (var i = 0; i <= segments; i++)
        {
            var a = start + MathF.PI / 2f * i / segments;
            points[n++] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return n;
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

    /// <summary>
    /// Adds a convex outline with a soft edge <paramref name="feather"/> wide, centred on the outline:
    /// an opaque core inset by half of it and a ring that fades out to half of it outside.
    /// </summary>
    public static void FeatheredFan(UiMesh mesh, Span<Vector2> points, int count, Vector2 min, Vector2 size, float feather, Span<Vector2> scratch)
    {
        count = Dedupe(points, count, feather * 0.05f);
        if (count < 3) return;
        var core = scratch[..count];
        var half = feather * 0.5f;
        for (var i = 0; i < count; i++)
            core[i] = points[i] - Miter(points, count, i) * half;
        Fan(mesh, core, min, size);
        for (var i = 0; i < count; i++)
        {
            var j = (i + 1) % count;
            var oi = points[i] + Miter(points, count, i) * half;
            var oj = points[j] + Miter(points, count, j) * half;
            mesh.AddTriangle(core[i], core[j], oj, Uv(core[i], min, size), Uv(core[j], min, size), Uv(oj, min, size), 1f, 1f, 0f);
            mesh.AddTriangle(core[i], oj, oi, Uv(core[i], min, size), Uv(oj, min, size), Uv(oi, min, size), 1f, 0f, 0f);
        }
    }

    /// <summary>The outward offset at a corner of a counter-clockwise outline that moves both its edges by 1.</summary>
    static Vector2 Miter(ReadOnlySpan<Vector2> points, int count, int i)
    {
        var prev = points[(i + count - 1) % count];
        var next = points[(i + 1) % count];
        var n0 = Outward(points[i] - prev);
        var n1 = Outward(next - points[i]);
        var sum = n0 + n1;
        var d = 1f + Vector2.Dot(n0, n1);
        return d < 1e-3f ? n0 : sum / d;
    }

    static Vector2 Outward(Vector2 edge)
    {
        var len = edge.Length();
        return len < 1e-6f ? Vector2.Zero : new Vector2(edge.Y, -edge.X) / len;
    }

    /// <summary>Drops points closer than <paramref name="epsilon"/> to the one before, so every edge has a direction.</summary>
    static int Dedupe(Span<Vector2> points, int count, float epsilon)
    {
        var n = 0;
        for (var i = 0; i < count; i++)
        {
            if (n > 0 && Vector2.DistanceSquared(points[i], points[n - 1]) <= epsilon * epsilon) continue;
            points[n++] = points[i];
        }
        while (n > 1 && Vector2.DistanceSquared(points[0], points[n - 1]) <= epsilon * epsilon) n--;
        return n;
    }
}

using System.Numerics;

namespace Formicary.Engine.UI;

/// <summary>
/// Triangles of a widget in its rectangle's local space (canvas units, +Y up), with texture
/// coordinates (0..1, V down as in the sprite's rows), and the rounded rectangle they are cut to. The
/// triangles cover the rectangle, or the part of it a fill shows, with square corners: a drawer rounds
/// the corners pixel by pixel (<see cref="Coverage"/>), so a rounded shape costs two triangles, not a
/// fan. Reused from frame to frame.
/// </summary>
public sealed class UiMesh
{
    public readonly List<Vector2> Positions = new();
    public readonly List<Vector2> Uvs = new();

    /// <summary>The lower-left corner of the rectangle the shape is cut to.</summary>
    public Vector2 RectMin;

    public Vector2 RectSize;

    /// <summary>Radius of the rounded corners, at most half the shorter side; 0 for square ones.</summary>
    public float CornerRadius;

    public int TriangleCount => Positions.Count / 3;

    public void Clear()
    {
        Positions.Clear();
        Uvs.Clear();
        RectMin = RectSize = Vector2.Zero;
        CornerRadius = 0f;
    }

    public void AddTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC)
    {
        Positions.Add(a);
        Positions.Add(b);
        Positions.Add(c);
        Uvs.Add(uvA);
        Uvs.Add(uvB);
        Uvs.Add(uvC);
    }

    /// <summary>
    /// How much of the shape shows at a local point inside the triangles: 1 inside the rounded
    /// rectangle, 0 outside, and a ramp <paramref name="pixel"/> local units wide (about a screen pixel)
    /// centred on its rounded edges, so they look smooth. Square shapes keep hard edges. The drawers'
    /// shaders compute the same in screen pixels.
    /// </summary>
    public float Coverage(Vector2 local, float pixel)
    {
        if (CornerRadius <= 0f) return 1f;
        var d = SignedDistance(local - (RectMin + RectSize / 2f), RectSize / 2f, CornerRadius);
        return Math.Clamp(0.5f - d / MathF.Max(pixel, 1e-6f), 0f, 1f);
    }

    /// <summary>Distance from a point (relative to the centre) to the edge of a rounded rectangle; negative inside.</summary>
    public static float SignedDistance(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>The area the triangles cover, square corners and all, for checks.</summary>
    public float Area()
    {
        var sum = 0f;
        for (var i = 0; i + 2 < Positions.Count; i += 3)
        {
            var a = Positions[i];
            var b = Positions[i + 1];
            var c = Positions[i + 2];
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
        }
        return sum;
    }
}

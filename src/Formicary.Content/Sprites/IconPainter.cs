using System.Numerics;
using Formicary.Content.Models;
using Formicary.Content.Pictures;

namespace Formicary.Content.Sprites;

/// <summary>
/// Paints flat icon shapes into a picture from signed distances in pixels, so every edge is smooth
/// at any size. Coordinates are fractions of the picture's side (0 to 1, y down).
/// </summary>
public sealed class IconPainter
{
    public IconPainter(int size)
    {
        Size = size;
        Picture = new Picture(size, size);
    }

    public int Size { get; }

    public Picture Picture { get; }

    /// <summary>Paints where the distance (in picture fractions, negative inside) says the shape is.</summary>
    public IconPainter Paint(Func<Vector2, float> distance, VoxelColor color)
    {
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var p = new Vector2((x + 0.5f) / Size, (y + 0.5f) / Size);
                var cover = Math.Clamp(0.5f - distance(p) * Size, 0f, 1f);
                if (cover > 0f) Picture.Blend(x, y, color, cover);
            }
        return this;
    }

    public IconPainter Circle(Vector2 centre, float radius, VoxelColor color) =>
        Paint(p => Vector2.Distance(p, centre) - radius, color);

    public IconPainter Ring(Vector2 centre, float radius, float width, VoxelColor color) =>
        Paint(p => MathF.Abs(Vector2.Distance(p, centre) - radius) - width / 2f, color);

    public IconPainter Box(Vector2 centre, Vector2 half, float radius, VoxelColor color) =>
        Paint(p => RoundedBox(p - centre, half, radius), color);

    /// <summary>A stroke from <paramref name="a"/> to <paramref name="b"/> with round ends.</summary>
    public IconPainter Line(Vector2 a, Vector2 b, float width, VoxelColor color) =>
        Paint(p => Segment(p, a, b) - width / 2f, color);

    public IconPainter Polygon(VoxelColor color, params Vector2[] points) =>
        Paint(p => PolygonDistance(p, points), color);

    /// <summary>The same shape a little lower and darker, drawn first, reads as depth.</summary>
    public IconPainter Shadowed(Func<IconPainter, VoxelColor, IconPainter> shape, VoxelColor color, float drop = 0.025f)
    {
        var shadow = new IconPainter(Size);
        shape(shadow, new VoxelColor(0, 0, 0, 70));
        Picture.DrawOver(shadow.Picture, 0, (int)(drop * Size));
        return shape(this, color);
    }

    public static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length();
    }

    // Distance to the outline, negative inside by the even-odd rule.
    static float PolygonDistance(Vector2 p, Vector2[] v)
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        return inside ? -MathF.Sqrt(d) : MathF.Sqrt(d);
    }
}

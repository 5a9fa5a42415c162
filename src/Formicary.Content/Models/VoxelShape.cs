using System.Numerics;

namespace Formicary.Content.Models;

/// <summary>
/// A solid in cell coordinates (a cell's centre is its index + 0.5): an inside test and the box that holds it.
/// Built by the factories below and combined; a grid fills, carves or repaints the cells whose centre is inside.
/// </summary>
public sealed class VoxelShape
{
    readonly Func<Vector3, bool> inside;

    public VoxelShape(Vector3 min, Vector3 max, Func<Vector3, bool> inside)
    {
        Min = min;
        Max = max;
        this.inside = inside;
    }

    public Vector3 Min { get; }

    public Vector3 Max { get; }

    public bool Contains(Vector3 p) => p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z
        && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z && inside(p);

    public static VoxelShape Sphere(Vector3 center, float radius) => Ellipsoid(center, new Vector3(radius));

    public static VoxelShape Ellipsoid(Vector3 center, Vector3 radii) =>
        new(center - radii, center + radii, p =>
        {
            var d = (p - center) / radii;
            return d.LengthSquared() <= 1f;
        });

    /// <summary>An upright cylinder standing on <paramref name="baseCenter"/>.</summary>
    public static VoxelShape Cylinder(Vector3 baseCenter, float radius, float height) =>
        Frustum(baseCenter, radius, radius, height);

    /// <summary>An upright cylinder whose radius goes from r0 at the base to r1 at the top (cups, flans).</summary>
    public static VoxelShape Frustum(Vector3 baseCenter, float r0, float r1, float height) =>
        Lathe(baseCenter, height, t => r0 + (r1 - r0) * t);

    /// <summary>An upright cone; a negative height hangs it downwards.</summary>
    public static VoxelShape Cone(Vector3 baseCenter, float radius, float height) =>
        height >= 0 ? Frustum(baseCenter, radius, 0f, height)
                    : Frustum(baseCenter + new Vector3(0, height, 0), 0f, radius, -height);

    /// <summary>A solid of revolution about the upright axis: radius as a function of the height fraction 0..1.</summary>
    public static VoxelShape Lathe(Vector3 baseCenter, float height, Func<float, float> radiusAt, float maxRadius = -1f)
    {
        if (maxRadius < 0)
        {
            maxRadius = 0;
            for (int i = 0; i <= 32; i++) maxRadius = MathF.Max(maxRadius, radiusAt(i / 32f));
        }
        var min = baseCenter - new Vector3(maxRadius, 0, maxRadius);
        var max = baseCenter + new Vector3(maxRadius, height, maxRadius);
        return new VoxelShape(min, max, p =>
        {
            float t = (p.Y - baseCenter.Y) / height;
            if (t < 0f || t > 1f) return false;
            float r = radiusAt(t);
            float dx = p.X - baseCenter.X, dz = p.Z - baseCenter.Z;
            return dx * dx + dz * dz <= r * r;
        });
    }

    /// <summary>A flat ring lying on the floor plane around <paramref name="center"/> (donuts, frosting).</summary>
    public static VoxelShape Torus(Vector3 center, float ringRadius, float tubeRadius, float heightScale = 1f) =>
        new(center - new Vector3(ringRadius + tubeRadius, tubeRadius * heightScale, ringRadius + tubeRadius),
            center + new Vector3(ringRadius + tubeRadius, tubeRadius * heightScale, ringRadius + tubeRadius), p =>
            {
                float dx = p.X - center.X, dz = p.Z - center.Z;
                float q = MathF.Sqrt(dx * dx + dz * dz) - ringRadius;
                float dy = (p.Y - center.Y) / heightScale;
                return q * q + dy * dy <= tubeRadius * tubeRadius;
            });

    public static VoxelShape Box(Vector3 min, Vector3 max) => new(min, max, _ => true);

    /// <summary>A flat outline in the x-z plane extruded from y0 to y1 (pizza, cheese, cookies, leaves).</summary>
    public static VoxelShape SlabXZ(Vector2 min, Vector2 max, float y0, float y1, Func<float, float, bool> outline) =>
        new(new Vector3(min.X, y0, min.Y), new Vector3(max.X, y1, max.Y), p => outline(p.X, p.Z));

    /// <summary>A flat outline in the x-y plane extruded from z0 to z1 (standing slices, lollipops).</summary>
    public static VoxelShape SlabXY(Vector2 min, Vector2 max, float z0, float z1, Func<float, float, bool> outline) =>
        new(new Vector3(min.X, min.Y, z0), new Vector3(max.X, max.Y, z1), p => outline(p.X, p.Y));

    /// <summary>A capsule from a to b, radius r0 at a and r1 at b (stems, sticks, bananas).</summary>
    public static VoxelShape Tube(Vector3 a, Vector3 b, float r0, float r1)
    {
        float r = MathF.Max(r0, r1);
        var ab = b - a;
        float len2 = MathF.Max(1e-6f, ab.LengthSquared());
        return new VoxelShape(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r), p =>
        {
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
            float rr = r0 + (r1 - r0) * t;
            return (a + ab * t - p).LengthSquared() <= rr * rr;
        });
    }

    public static VoxelShape Tube(Vector3 a, Vector3 b, float radius) => Tube(a, b, radius, radius);

    /// <summary>This shape turned by <paramref name="rotation"/> about <paramref name="pivot"/>.</summary>
    public VoxelShape Rotated(Quaternion rotation, Vector3 pivot)
    {
        var inverse = Quaternion.Inverse(rotation);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? Min.X : Max.X, (i & 2) == 0 ? Min.Y : Max.Y, (i & 4) == 0 ? Min.Z : Max.Z);
            var w = Vector3.Transform(corner - pivot, rotation) + pivot;
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return new VoxelShape(min, max, p => Contains(Vector3.Transform(p - pivot, inverse) + pivot));
    }

    public VoxelShape Intersect(VoxelShape other) =>
        new(Vector3.Max(Min, other.Min), Vector3.Min(Max, other.Max), p => Contains(p) && other.Contains(p));

    public VoxelShape Minus(VoxelShape other) => new(Min, Max, p => Contains(p) && !other.Contains(p));

    public VoxelShape Union(VoxelShape other) =>
        new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max), p => Contains(p) || other.Contains(p));

    /// <summary>Only the part of this shape at or above the height y.</summary>
    public VoxelShape Above(float y) => new(new Vector3(Min.X, MathF.Max(Min.Y, y), Min.Z), Max, p => p.Y >= y && Contains(p));

    /// <summary>Only the part of this shape below the height y.</summary>
    public VoxelShape Below(float y) => new(Min, new Vector3(Max.X, MathF.Min(Max.Y, y), Max.Z), p => p.Y < y && Contains(p));
}

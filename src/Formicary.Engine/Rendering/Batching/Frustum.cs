using System.Numerics;

namespace Formicary.Engine.Rendering.Batching;

/// <summary>The six planes of a view, for skipping what the camera cannot see.</summary>
internal struct Frustum
{
    Vector4 p0, p1, p2, p3, p4, p5;

    public static Frustum From(in Matrix4x4 vp)
    {
        // Row-vector clip = p * vp: the planes are sums and differences of its columns.
        var c0 = new Vector4(vp.M11, vp.M21, vp.M31, vp.M41);
        var c1 = new Vector4(vp.M12, vp.M22, vp.M32, vp.M42);
        var c2 = new Vector4(vp.M13, vp.M23, vp.M33, vp.M43);
        var c3 = new Vector4(vp.M14, vp.M24, vp.M34, vp.M44);
        return new Frustum
        {
            p0 = Norm(c3 + c0), p1 = Norm(c3 - c0), p2 = Norm(c3 + c1),
            p3 = Norm(c3 - c1), p4 = Norm(c3 + c2), p5 = Norm(c3 - c2),
        };
    }

    public readonly bool Sees(Vector3 c, float r) =>
        Dist(p0, c) >= -r && Dist(p1, c) >= -r && Dist(p2, c) >= -r &&
        Dist(p3, c) >= -r && Dist(p4, c) >= -r && Dist(p5, c) >= -r;

    static float Dist(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;

    static Vector4 Norm(Vector4 p)
    {
        var l = new Vector3(p.X, p.Y, p.Z).Length();
        return l > 0f ? p / l : p;
    }
}

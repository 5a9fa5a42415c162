/*
 * Gives a mesh's bounding sphere in world space: a local sphere is worked out from the mesh's box
 * on the first request, cached, then moved and scaled by the matrix of each call.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Formicary.Engine.Raylib;

/// <summary>Bounding spheres of meshes, cached per mesh, and placed in the world.</summary>
internal static class Bounds
{
    /// <summary>
    /// Keys are held weakly, so an entry does not keep its mesh alive.
    /// </summary>
    static readonly ConditionalWeakTable<Mesh, LocalSphere> cache = new();

    sealed class LocalSphere(Vector3 centre, float radius)
    {
        public readonly Vector3 Centre = centre;
        public readonly float Radius = radius;
    }

    public static (Vector3 Centre, float Radius) Sphere(Mesh mesh, in Matrix4x4 world)
    {
        if (!cache.TryGetValue(mesh, out var local))
        {
            var (min, max) = mesh.Bounds();
            // Half the box's diagonal reaches its corners: a 2 by 2 by 1 box has a diagonal of 3,
            // so a radius of 1.5.
            local = new LocalSphere((min + max) * 0.5f, (max - min).Length() * 0.5f);
            cache.AddOrUpdate(mesh, local);
        }
        var centre = Vector3.Transform(local.Centre, world);
        var sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        var sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        var sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        // The longest axis row wins: scales of 1, 2 and 3 give 3.
        var scale = MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
        return (centre, local.Radius * scale);
    }
}

/*
 * Turns a mesh and its world matrix into a bounding sphere in world space. The mesh's own sphere
 * is measured once and cached, so a call repeats only the placing. Callers with a renderer's track
 * also keep a copy there, good until a different mesh object is passed.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Formicary.Engine.Rendering.Batching;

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
        var local = Local(mesh);
        return Place(local.Centre, local.Radius, world);
    }

    /// <summary>The same, remembering the mesh's sphere on the renderer's track to skip the lookup.</summary>
    public static (Vector3 Centre, float Radius) Sphere(RendererTrack track, Mesh mesh, in Matrix4x4 world)
    {
        if (!ReferenceEquals(track.BoundsMesh, mesh))
        {
            var local = Local(mesh);
            track.BoundsMesh = mesh;
            track.BoundsCentre = local.Centre;
            track.BoundsRadius = local.Radius;
        }
        return Place(track.BoundsCentre, track.BoundsRadius, world);
    }

    static LocalSphere Local(Mesh mesh)
    {
        if (!cache.TryGetValue(mesh, out var local))
        {
            var (min, max) = mesh.Bounds();
            // Half the box's diagonal reaches its corners: a 2 by 2 by 1 box gives radius 1.5.
            local = new LocalSphere((min + max) * 0.5f, (max - min).Length() * 0.5f);
            cache.AddOrUpdate(mesh, local);
        }
        return local;
    }

    static (Vector3 Centre, float Radius) Place(Vector3 localCentre, float localRadius, in Matrix4x4 world)
    {
        var centre = Vector3.Transform(localCentre, world);
        var sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        var sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        var sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        // The longest transformed axis sets the scale, since a sphere has one radius: scales of 1,
        // 2 and 3 turn radius 0.5 into 1.5.
        var scale = MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
        return (centre, localRadius * scale);
    }
}

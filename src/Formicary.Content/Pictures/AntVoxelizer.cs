/*
 * Poses an ant, works out where each part stands in the world and fills a voxel grid with the
 * parts that are drawn. Clip tracks first give changed copies of parts, leaving the ant itself
 * alone; a second pass then chains each part to its parent's pivot. The bounds of the drawn parts
 * fix the cube size and the grid's size. Last, cell centres are taken back into each part's own
 * space, where Inside tests them against a unit shape.
 */
using System.Numerics;
using Formicary.Content.Models;
using Formicary.Engine.Rendering;

namespace Formicary.Content.Pictures;

/// <summary>Turns an ant's primitives into fine voxels, so the one voxel renderer draws ants too.</summary>
public static class AntVoxelizer
{
    /// <summary>
    /// The ant as voxels about <paramref name="cellsAcross"/> across, at rest or posed by a clip at a time. Parts
    /// that are mostly see-through (the saucer's dome) are left out so that what is inside shows.
    /// </summary>
    public static VoxelModel Voxelize(AntModel ant, int cellsAcross = 60, AnimationClip? clip = null, float time = 0f)
    {
        // Holds only the parts that a track has changed; the others keep their rest pose in the
        // pass below.
        var posed = new Dictionary<string, AntPart>();
        if (clip != null)
        {
            float t = clip.ClipTime(time);
            foreach (var track in clip.Tracks)
            {
                // The last path segment names the part, so "a/b/leg" moves "leg"; an empty path
                // moves the model part.
                string name = track.Path.Length == 0 ? AntModel.ModelPart : track.Path[(track.Path.LastIndexOf('/') + 1)..];
                // Starting from the copy already posed lets a position track and a rotation track
                // on one part add up instead of the later one undoing the earlier.
                var part = posed.TryGetValue(name, out var p) ? p : ant.Part(name);
                if (part == null) continue;
                var value = track.Evaluate(t);
                posed[name] = track.Property switch
                {
                    AnimatedProperty.LocalPosition => part with { LocalPosition = value },
                    AnimatedProperty.LocalEulerAngles => part with { LocalEuler = value },
                    _ => part with { LocalScale = value },
                };
            }
        }
        var world = new Dictionary<string, Matrix4x4>();
        // Parents must come before their children in ant.Parts: a parent not yet in the dictionary
        // counts as none, and the child would be placed from the origin.
        foreach (var rest in ant.Parts)
        {
            var part = posed.TryGetValue(rest.Name, out var moved) ? moved : rest;
            var local = Matrix4x4.CreateScale(part.Primitive == AntPrimitive.Empty ? Vector3.One : part.LocalScale)
                * Matrix4x4.CreateFromQuaternion(part.LocalRotation) * Matrix4x4.CreateTranslation(part.LocalPosition);
            // Children hang from the parent's pivot without its scale (pivots are unscaled; drawn parts are leaves).
            var parentMatrix = part.Parent != null && world.TryGetValue(part.Parent + "#pivot", out var pm) ? pm : Matrix4x4.Identity;
            var pivot = Matrix4x4.CreateFromQuaternion(part.LocalRotation) * Matrix4x4.CreateTranslation(part.LocalPosition) * parentMatrix;
            world[part.Name + "#pivot"] = pivot;
            world[part.Name] = local * parentMatrix;
        }

        // Filtered only after the matrices are built, because empty and see-through parts can
        // still be parents of drawn ones.
        var drawn = ant.Parts.Where(p => p.Primitive != AntPrimitive.Empty && p.Color.A >= 0.5f).ToList();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in drawn)
        {
            var m = world[p.Name];
            for (int i = 0; i < 8; i++)
            {
                // The corners reach 1 up and down but 0.5 sideways, since unit cylinders and
                // capsules are two units tall; for boxes and spheres this box is loose.
                var c = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -1f : 1f, (i & 4) == 0 ? -0.5f : 0.5f);
                var w = Vector3.Transform(c, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        var extent = max - min;
        float voxel = MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z)) / cellsAcross;
        // Measured from the upright axis to the farther side, plus two spare cells: x from -1.5 to
        // 1 with cubes of 0.0625 gives 24 + 2 = 26.
        int hx = (int)MathF.Ceiling(MathF.Max(MathF.Abs(min.X), MathF.Abs(max.X)) / voxel) + 2;
        int hz = (int)MathF.Ceiling(MathF.Max(MathF.Abs(min.Z), MathF.Abs(max.Z)) / voxel) + 2;
        int height = (int)MathF.Ceiling((max.Y - min.Y) / voxel) + 2;
        var grid = new VoxelGrid(hx, height, hz);
        foreach (var p in drawn)
        {
            // A part scaled to zero has no inverse; the matrix is then all NaN, the tests in
            // Inside fail and the part adds no cells.
            Matrix4x4.Invert(world[p.Name], out var inverse);
            var m = world[p.Name];
            var lo = new Vector3(float.MaxValue);
            var hi = new Vector3(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                var c = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -1f : 1f, (i & 4) == 0 ? -0.5f : 0.5f);
                var w = Vector3.Transform(c, m);
                lo = Vector3.Min(lo, w);
                hi = Vector3.Max(hi, w);
            }
            // Only the height is shifted, so the lowest corner lands on 0 while x and z stay about
            // the axis.
            Vector3 ToCells(Vector3 w) => new(w.X / voxel, (w.Y - min.Y) / voxel, w.Z / voxel);
            var shape = new VoxelShape(ToCells(lo), ToCells(hi), cell =>
            {
                var w = new Vector3(cell.X * voxel, cell.Y * voxel + min.Y, cell.Z * voxel);
                return Inside(p.Primitive, Vector3.Transform(w, inverse));
            });
            var color = new VoxelColor(ToByte(p.Color.R), ToByte(p.Color.G), ToByte(p.Color.B));
            grid.Add(shape, p.Glows ? Paints.Solid(color) : Paints.Noise(color, 0.03f, p.Name.Length));
        }
        return grid.ToModel(ant.Name, voxel);
    }

    /// <summary>
    /// Expects a point in the part's own unscaled space; 0.25 is the squared radius 0.5. The
    /// capsule measures to the nearest point of its core line: (0, 0.9, 0) clamps to height 0.5, is
    /// 0.4 away, and 0.16 is inside.
    /// </summary>
    static bool Inside(AntPrimitive primitive, Vector3 p) => primitive switch
    {
        AntPrimitive.Box => MathF.Abs(p.X) <= 0.5f && MathF.Abs(p.Y) <= 0.5f && MathF.Abs(p.Z) <= 0.5f,
        AntPrimitive.Sphere => p.LengthSquared() <= 0.25f,
        AntPrimitive.Cylinder => p.X * p.X + p.Z * p.Z <= 0.25f && MathF.Abs(p.Y) <= 1f,
        AntPrimitive.Capsule => (p - new Vector3(0, Math.Clamp(p.Y, -0.5f, 0.5f), 0)).LengthSquared() <= 0.25f,
        _ => false,
    };

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

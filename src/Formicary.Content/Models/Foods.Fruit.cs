/*
 * Builds a strawberry, an apple, a watermelon slice and a banana as voxel models, mostly from
 * curves and tests written out here rather than from ready-made solids. Each builder scales its
 * proportions from one length given by Cells, fills a local grid with the body first and details
 * after, and returns ToModel's result. Paint functions receive cell indices, so they add 0.5 to
 * measure from the cell's centre. Where shape and paint both follow one curve, as in the banana
 * and the slice, their centre and angles must stay in step.
 */
using System.Numerics;

namespace Formicary.Content.Models;

public static partial class Foods
{
    /// <summary>A strawberry standing on its tip, with yellow seeds, a star of leaves and a stem. size: height.</summary>
    public static VoxelModel Strawberry(float size = 1.6f, float voxel = 0.12f)
    {
        float h = Cells(size, voxel), body = h * 0.86f, radius = h * 0.4f;
        var g = Room(radius * 2.4f, h, radius * 2.4f);
        // The radius along the height, with t from 0 at the tip to 1 at the top. At t = 0 it is
        // 0.22 of the full radius, a blunt tip; at 0.5 about 0.76; at 1 the root closes it to
        // zero. Max keeps rounding from putting a negative number under the root.
        var berry = VoxelShape.Lathe(V(0, 0, 0), body, t => radius * (0.22f + 0.78f * MathF.Pow(t, 0.5f)) * MathF.Sqrt(MathF.Max(0f, 1f - MathF.Pow(t, 5f))));
        g.Add(berry, Paints.Noise(Paints.GradientY(C(0xa8141d), C(0xe8333b), 0, body), 0.06f, 11));
        // Stopping at 93% of the body leaves the part around the leaves without seeds, and the
        // leaves are added later, so none land on them.
        g.Scatter(berry.Below(body * 0.93f), 2.3f, 0.55f, 12, C(0xf7dc6f), C(0xf0c93c));
        // Leaves droop from the top, five lobes around the stem.
        float leaf = radius * 0.95f, top = body * 0.97f;
        // The two corners bound the leaves and the test shapes them, so a longer reach or a
        // steeper droop needs a larger box.
        var leaves = new VoxelShape(V(-leaf, top - leaf * 0.5f, -leaf), V(leaf, top + 1.5f, leaf), p =>
        {
            float r = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
            float a = MathF.Atan2(p.Z, p.X);
            // The absolute cosine repeats each 72 degrees, which gives five lobes from 0.35 to 1
            // leaf length. At both ends of the angle range, π and -π, it is zero, so the lobes
            // meet without a step.
            float reach = leaf * (0.35f + 0.65f * MathF.Abs(MathF.Cos(2.5f * a)));
            float y = top - r * 0.42f;
            return r <= reach && MathF.Abs(p.Y - y) <= Thick(h * 0.035f, 0.7f);
        });
        g.Add(leaves, Paints.Noise(C(0x2e9e3a), 0.1f, 13));
        g.Add(VoxelShape.Tube(V(0, top - 1, 0), V(h * 0.05f, h * 0.99f, 0), Thick(h * 0.05f, 0.9f)), Paints.Solid(C(0x3a7d2c)));
        return g.ToModel("Strawberry", voxel);
    }

    /// <summary>A red apple with a stem and a leaf. size: width.</summary>
    public static VoxelModel Apple(float size = 1.8f, float voxel = 0.12f)
    {
        float r = Cells(size, voxel) / 2f, height = r * 1.85f;
        var g = Room(r * 2.6f, height * 1.4f, r * 2.2f);
        // A stretched circle, made wider toward the top by the factor 0.86 + 0.16 t. The extra 0.6
        // cell fills out the sides but is left off the outer 2% at each end, so the poles still
        // close. The sphere cut away has its centre 0.12 r above the top and radius 0.32 r,
        // leaving a dent 0.2 r deep.
        var body = VoxelShape.Lathe(V(0, 0, 0), height, t => r * MathF.Sqrt(MathF.Max(0f, 1f - MathF.Pow(2f * t - 1f, 2f))) * (0.86f + 0.16f * t) + (t > 0.02f && t < 0.98f ? 0.6f : 0f))
            .Minus(VoxelShape.Sphere(V(0, height + r * 0.12f, 0), r * 0.32f));
        g.Add(body, Paints.Speckle(Paints.Noise(Paints.GradientY(C(0x9e1b22), C(0xdc3030), 0, height), 0.05f, 21), 0.06f, 22, C(0xf0604a), C(0xe84a3c)));
        float stemTop = height + r * 0.38f;
        // Starts 0.3 r below the top, deeper than the 0.2 r dent, so the stem is rooted in flesh
        // instead of floating in the hollow.
        g.Add(VoxelShape.Tube(V(0, height - r * 0.3f, 0), V(r * 0.12f, stemTop, 0), Thick(r * 0.09f, 0.85f)), Paints.Solid(C(0x6b4423)));
        // The pivot lies close to the leaf's inner end, so the turn of 0.45 radians (about 26
        // degrees) lifts the outer end while the inner one stays by the stem.
        var leaf = VoxelShape.Ellipsoid(V(r * 0.42f, stemTop - r * 0.12f, 0), V(r * 0.34f, Thick(r * 0.06f, 0.8f), r * 0.17f))
            .Rotated(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.45f), V(r * 0.1f, stemTop - r * 0.12f, 0));
        g.Add(leaf, Paints.GradientY(C(0x2f8f2f), C(0x6cc04a), height, stemTop + r * 0.2f));
        return g.ToModel("Apple", voxel);
    }

    /// <summary>A slice of watermelon standing on its rind, point up, with black seeds. size: height.</summary>
    public static VoxelModel WatermelonSlice(float size = 1.8f, float voxel = 0.12f)
    {
        // The half angle is 30 degrees, so the slice spans 60. It is at least 3 cells thick
        // however small the size.
        float h = Cells(size, voxel), half = MathF.PI / 6f, thick = MathF.Max(3f, h * 0.26f);
        var apex = V(0, h, 0);
        // Tests a point against a wedge hanging from the apex; the angle is measured from straight
        // down. The outline uses it once with full reach, and the seeds use the difference of two
        // reaches.
        bool InSector(float x, float y, float reach)
        {
            float dx = x, dy = apex.Y - y;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            return d <= reach && dy > 0 && MathF.Abs(MathF.Atan2(dx, dy)) <= half;
        }
        var g = Room(h * 1.1f, h, thick);
        var slice = VoxelShape.SlabXY(new Vector2(-h, 0), new Vector2(h, h), -thick / 2f, thick / 2f, (x, y) => InSector(x, y, h));
        VoxelPaint paint = (x, y, z) =>
        {
            float dx = x + 0.5f, dy = apex.Y - (y + 0.5f);
            float d = MathF.Sqrt(dx * dx + dy * dy);
            // Bands follow the distance from the apex, outermost first; swapping the tests would
            // let the pale band swallow the rind. For h = 15 the rind lies beyond 13.8, the pale
            // band beyond 12.8 and the flesh inside.
            if (d > h - MathF.Max(1.2f, h * 0.07f)) return Paints.StripesAround(C(0x1e6b2e), C(0x2f8f3f), 0, h, 60)(x, y, z);
            if (d > h - MathF.Max(2.2f, h * 0.13f)) return C(0xd8f0b8);
            return C(0xf0414f).Scale(0.95f + 0.1f * VoxelNoise.Value(x, y, z, 31));
        };
        g.Add(slice, paint);
        // Seeds keep between 0.35 h and 0.8 h from the apex, within the flesh: up to 12 for h =
        // 15. The region is twice as thick as the slice, so it covers both faces.
        g.Scatter(VoxelShape.SlabXY(new Vector2(-h, 0), new Vector2(h, h), -thick, thick, (x, y) => InSector(x, y, h * 0.8f) && !InSector(x, y, h * 0.35f)),
            MathF.Max(2.5f, h * 0.12f), 0.3f, 32, C(0x1b1b1b), C(0x3a2a1a));
        return g.ToModel("WatermelonSlice", voxel);
    }

    /// <summary>A banana lying on its belly, ends curving up, with brown tips and freckles. size: length.</summary>
    public static VoxelModel Banana(float size = 2.6f, float voxel = 0.12f)
    {
        // The banana follows an arc of 0.9 radians to each side. Its radius is solved from the
        // chord, l = 2 rc sin(bend), so the ends of the centre line are l apart; l = 20 gives
        // about 12.8.
        float l = Cells(size, voxel), bend = 0.9f, rc = l / (2f * MathF.Sin(bend)), thick = l * 0.11f;
        var g = Room(l * 1.1f, rc * (1 - MathF.Cos(bend)) + thick * 3f, thick * 3f);
        // The arc's lowest point is then at height thick, equal to the tube's radius in the
        // middle, so the belly touches the ground.
        var center = V(0, rc + thick, 0);
        const int segments = 14;
        VoxelPaint skin = (x, y, z) =>
        {
            float a = MathF.Atan2(x + 0.5f, center.Y - (y + 0.5f));
            // Turns the angle back into the position along the fruit, 0 to 1, undoing the mapping
            // in P. Change bend or the centre in both or the tips drift off the ends.
            float s = (a + bend) / (2f * bend);
            if (s < 0.04f || s > 0.97f) return C(0x4a3320);
            var c = VoxelColor.Lerp(C(0xf7d54a), C(0xe8c02a), VoxelNoise.Value(x, y, z, 41) * 0.6f);
            // The green fades in from 0.9 and is complete at 0.97, just where the brown tip takes
            // over.
            return s > 0.9f ? VoxelColor.Lerp(c, C(0x9bb03a), (s - 0.9f) / 0.07f) : c;
        };
        // Neighbouring tubes share an end point and its radius, so the chain has no gaps or steps.
        for (int i = 0; i < segments; i++)
        {
            float s0 = i / (float)segments, s1 = (i + 1) / (float)segments;
            Vector3 P(float s) => center + rc * V(MathF.Sin(-bend + 2f * bend * s), -MathF.Cos(-bend + 2f * bend * s), 0);
            float R(float s) => Thick(thick * (0.35f + 0.65f * MathF.Pow(MathF.Sin(MathF.PI * s), 0.5f)), 1f);
            g.Add(VoxelShape.Tube(P(s0), P(s1), R(s0), R(s1)), skin);
        }
        g.Scatter(VoxelShape.Box(V(-l, 0, -l), V(l, l, l)), 3f, 0.05f, 42, C(0x7a5230));
        return g.ToModel("Banana", voxel);
    }
}

/*
 * Builds whole fruits, and a pumpkin, as voxel models whose sizes all derive from one length given
 * by Cells. Each builder makes a rounded body resting on the ground, then roots stem and leaf a
 * little below its top so they stay joined. The peach and pumpkin depend on agreement between
 * steps: the groove is carved before its surface is repainted, and the ribs are computed by the
 * same formula in shape and paint. Each call fills its own grid and returns it through ToModel.
 */
using System.Numerics;

namespace Formicary.Content.Models;

public static partial class Foods
{
    /// <summary>An orange with a dimpled peel, a stem and a leaf. size: width.</summary>
    public static VoxelModel Orange(float size = 2f, float voxel = 0.12f)
    {
        float r = Cells(size, voxel) / 2f;
        var g = Room(r * 2.4f, r * 2.6f, r * 2.4f);
        // The centre's height equals the vertical radius, so the fruit touches the ground and its
        // top is at 1.88 r, the value used for the stem.
        var body = VoxelShape.Ellipsoid(V(0, r * 0.94f, 0), V(r, r * 0.94f, r));
        g.Add(body, Paints.Speckle(Paints.Noise(Paints.GradientY(C(0xe8730c), C(0xfb9a2a), 0, r * 1.9f), 0.05f, 151), 0.12f, 152, C(0xd86a0a)));
        float top = r * 1.88f;
        // Starts one cell under the top so the stem meets the curved peel.
        g.Add(VoxelShape.Tube(V(0, top - 1, 0), V(0, top + Thick(r * 0.12f, 1f), 0), Thick(r * 0.08f, 0.9f)), Paints.Solid(C(0x4e6b1e)));
        // The inner end is almost at the pivot on the axis, so the tilt of 0.3 radians raises only
        // the far end noticeably.
        var leaf = VoxelShape.Ellipsoid(V(r * 0.32f, top + r * 0.05f, 0), V(r * 0.3f, Thick(r * 0.05f, 0.8f), r * 0.15f))
            .Rotated(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f), V(0, top, 0));
        g.Add(leaf, Paints.Solid(C(0x3f9a34)));
        return g.ToModel("Orange", voxel);
    }

    /// <summary>A peach: a round blushing fruit with its crease and a leaf. size: width.</summary>
    public static VoxelModel Peach(float size = 2f, float voxel = 0.12f)
    {
        float r = Cells(size, voxel) / 2f;
        var g = Room(r * 2.4f, r * 2.6f, r * 2.4f);
        var body = VoxelShape.Ellipsoid(V(0, r * 0.95f, 0), V(r, r * 0.95f, r * 0.95f));
        VoxelPaint skin = (x, y, z) =>
        {
            // The blush grows toward +x and toward the bottom. About 1 at the right edge near the
            // ground, it is 0.25 on the axis at height r; the upper left would fall below 0, hence
            // the clamp.
            float blush = Math.Clamp(0.5f + (x + 0.5f) / (2f * r) - (y + 0.5f) / (4f * r), 0f, 1f);
            var c = VoxelColor.Lerp(C(0xffc46b), C(0xf05a5a), blush);
            return c.Scale(0.97f + 0.06f * VoxelNoise.Value(x, y, z, 161));
        };
        g.Add(body, skin);
        // The crease: a shallow groove down the front.
        g.Carve(VoxelShape.Box(V(-0.6f, r * 0.4f, r * 0.86f), V(0.6f, r * 2f, r * 2f)));
        // Follows the carving so that the newly exposed cells are part of the surface. This box is
        // wider and reaches deeper than the groove, from 0.6 r instead of 0.86 r, to take in its
        // floor and both lips.
        g.RepaintSurface(VoxelShape.Box(V(-1.1f, r * 0.4f, r * 0.6f), V(1.1f, r * 2f, r * 2f)), Paints.Solid(C(0xe76a5c)));
        float top = r * 1.9f;
        g.Add(VoxelShape.Tube(V(0, top - 1.5f, 0), V(0, top + Thick(r * 0.1f, 1f), 0), Thick(r * 0.07f, 0.9f)), Paints.Solid(C(0x6b4423)));
        // Mirrors the usual leaf: with the leaf on the negative x side, the angle must be negative
        // too for the outer end to rise.
        var leaf = VoxelShape.Ellipsoid(V(-r * 0.35f, top + r * 0.06f, 0), V(r * 0.34f, Thick(r * 0.05f, 0.8f), r * 0.15f))
            .Rotated(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.35f), V(0, top, 0));
        g.Add(leaf, Paints.Solid(C(0x4caf50)));
        return g.ToModel("Peach", voxel);
    }

    /// <summary>A pineapple with a diamond-patterned body and a spiky crown. size: height.</summary>
    public static VoxelModel Pineapple(float size = 2.8f, float voxel = 0.12f)
    {
        float h = Cells(size, voxel), bodyH = h * 0.62f, r = h * 0.24f;
        var g = Room(h * 0.8f, h * 1.05f, h * 0.8f);
        g.Add(VoxelShape.Ellipsoid(V(0, bodyH / 2f, 0), V(r, bodyH / 2f, r)), Paints.Waffle(C(0xf2b632), C(0x9a6a1c), 4));
        const int leaves = 7;
        for (int i = 0; i < leaves; i++)
        {
            float a = i * 2f * MathF.PI / leaves;
            // Leaf 0 stands upright in the centre. The other six lean out by 0.55 radians, about
            // 32 degrees, and keep their places among seven, so the slot at angle 0 stays open.
            float tilt = i == 0 ? 0f : 0.55f;
            var baseAt = V(0, bodyH - 1f, 0);
            // The bracketed direction has length 1 whatever the tilt, so all leaves are equally
            // long. For h = 20 that is about 8, and the upright tip ends near 19.4, inside the
            // room's 21.
            var tip = baseAt + V(MathF.Cos(a) * MathF.Sin(tilt), MathF.Cos(tilt), MathF.Sin(a) * MathF.Sin(tilt)) * (h - bodyH) * 1.05f;
            g.Add(VoxelShape.Tube(baseAt, tip, Thick(h * 0.04f, 1.1f), Thick(h * 0.01f, 0.75f)), Paints.GradientY(C(0x2e7d32), C(0x7cc242), bodyH, h));
        }
        return g.ToModel("Pineapple", voxel);
    }

    /// <summary>A bunch of purple grapes hanging from a stem, with a leaf. size: height.</summary>
    public static VoxelModel Grapes(float size = 2.4f, float voxel = 0.12f)
    {
        float h = Cells(size, voxel), r = h * 0.11f;
        var g = Room(h * 0.9f, h * 1.05f, h * 0.9f);
        // Rows from the wide top down to a single grape at the bottom, each grape touching the row above.
        int[] rows = { 6, 5, 4, 3, 1 };
        // The height of the current row's centres. The same 0.7 h is repeated below to find the
        // top of the bunch, so change both together.
        float y = h * 0.7f;
        int n = 0;
        foreach (var count in rows)
        {
            // Spaces the centres 1.9 r apart along the ring, slightly less than a grape's width,
            // so neighbours overlap. Six grapes give a ring of about 1.8 r; a lone grape sits on
            // the axis.
            float ring = count == 1 ? 0f : r * 0.95f * count / MathF.PI;
            for (int i = 0; i < count; i++)
            {
                // Adding a share of the height turns each row against the next, so the grapes
                // don't line up in columns.
                float a = i * 2f * MathF.PI / count + y * 0.1f;
                var at = V(MathF.Cos(a) * ring, y, MathF.Sin(a) * ring);
                // The colour test uses n before the increment and the noise input uses it after:
                // the first grape is light with 172, and a light one follows after two dark ones.
                g.Add(VoxelShape.Sphere(at, r), Paints.Noise(n++ % 3 == 0 ? C(0x7b3fa0) : C(0x6a2f8e), 0.07f, 171 + n));
            }
            // A darker core fills the hollow inside the ring, so no gap shows between grapes. In
            // the top row it is about 1.45 r in radius.
            g.Add(VoxelShape.Sphere(V(0, y, 0), MathF.Max(r, ring * 0.8f)), Paints.Solid(C(0x5a2478)));
            // Less than a grape's width of 2 r, so each row sinks into the one above.
            y -= r * 1.45f;
        }
        // Computed from the starting height because y has moved down to below the last row by now.
        float top = h * 0.7f + r;
        g.Add(VoxelShape.Tube(V(0, top - r, 0), V(r * 0.3f, h * 0.98f, 0), Thick(h * 0.025f, 0.9f)), Paints.Solid(C(0x6b5a2a)));
        var leaf = VoxelShape.Ellipsoid(V(r * 1.5f, top + r * 0.3f, 0), V(r * 1.6f, Thick(h * 0.02f, 0.8f), r * 1.1f))
            .Rotated(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.35f), V(r * 0.2f, top, 0));
        g.Add(leaf, Paints.Noise(C(0x5aa538), 0.08f, 179));
        return g.ToModel("Grapes", voxel);
    }

    /// <summary>A ribbed pumpkin with a curly stem. size: width.</summary>
    public static VoxelModel Pumpkin(float size = 2.6f, float voxel = 0.12f)
    {
        float r = Cells(size, voxel) / 2f, ry = r * 0.72f;
        var g = Room(r * 2.3f, ry * 2.6f, r * 2.3f);
        const int ribs = 8;
        // The box is the extent of the widest rib; the test below can only narrow it.
        var body = new VoxelShape(V(-r, 0, -r), V(r, ry * 2f, r), p =>
        {
            float a = MathF.Atan2(p.Z, p.X);
            // Eight times around, the cosine drops to zero and the radius shrinks to 0.8 r;
            // between, it swells to r. The power 0.5 makes the ribs broad and the grooves narrow.
            float rr = r * (0.8f + 0.2f * MathF.Pow(MathF.Abs(MathF.Cos(a * ribs / 2f)), 0.5f));
            // An ellipsoid test whose horizontal radius depends on the direction; ry is both half
            // height and centre height, so the pumpkin sits on the ground.
            float dx = MathF.Sqrt(p.X * p.X + p.Z * p.Z) / rr, dy = (p.Y - ry) / ry;
            return dx * dx + dy * dy <= 1f;
        });
        g.Add(body, (x, y, z) =>
        {
            float a = MathF.Atan2(z + 0.5f, x + 0.5f);
            // Repeats the body's cosine with the same rib count so that the dark lines fall into
            // the grooves. A change to one formula must be made in both.
            float groove = MathF.Abs(MathF.Cos(a * ribs / 2f));
            return (groove < 0.35f ? C(0xb84d08) : VoxelColor.Lerp(C(0xe8701a), C(0xfb9a3a), groove)).Scale(0.96f + 0.08f * VoxelNoise.Value(x, y, z, 181));
        });
        float top = ry * 2f;
        g.Add(VoxelShape.Tube(V(0, top - 2f, 0), V(r * 0.08f, top + r * 0.32f, 0), Thick(r * 0.1f, 1f), Thick(r * 0.07f, 0.9f)), Paints.Solid(C(0x4f7a28)));
        // Starts just under the first tube's tip, so the two overlap, then runs sideways and
        // slightly down to form the curl.
        g.Add(VoxelShape.Tube(V(r * 0.08f, top + r * 0.25f, 0), V(r * 0.3f, top + r * 0.2f, 0), Thick(r * 0.06f, 0.9f)), Paints.Solid(C(0x5b6b2a)));
        return g.ToModel("Pumpkin", voxel);
    }

    /// <summary>A whole striped watermelon lying on its side. size: length.</summary>
    public static VoxelModel Melon(float size = 3f, float voxel = 0.12f)
    {
        float l = Cells(size, voxel), r = l * 0.36f;
        var g = Room(l * 1.1f, r * 2.2f, r * 2.4f);
        g.Add(VoxelShape.Ellipsoid(V(0, r, 0), V(l / 2f, r, r)), (x, y, z) =>
        {
            // The angle around the long axis, at height r, scaled to 0 to 1, so stripes run from
            // end to end.
            float a = MathF.Atan2(z + 0.5f, y + 0.5f - r) / (2f * MathF.PI) + 0.5f;
            // Shifts the stripes by up to 0.03 of a turn along the length, about 0.7 of a stripe's
            // width, which makes them wavy.
            float wave = 0.03f * MathF.Sin((x + 0.5f) / l * 12f);
            // Twenty-four bands alternate dark and light. The number must stay even: band 24 then
            // matches band 0 and the pattern joins where the angle wraps.
            bool dark = Paints.Mod((int)MathF.Floor((a + wave) * 24f), 2) == 0;
            return (dark ? C(0x1f6b2a) : C(0x5fae4a)).Scale(0.95f + 0.1f * VoxelNoise.Value(x, y, z, 191));
        });
        // Begins one cell inside the rounded end so that the stem is attached.
        g.Add(VoxelShape.Tube(V(l / 2f - 1f, r, 0), V(l / 2f + Thick(l * 0.04f, 1f), r + 1f, 0), Thick(l * 0.02f, 0.9f)), Paints.Solid(C(0x6b5a2a)));
        return g.ToModel("Melon", voxel);
    }
}

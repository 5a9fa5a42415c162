/*
 * Builds baked goods as voxel models, each from a size and a voxel edge in world units. A builder
 * turns its size into one length with Cells, takes its proportions as fractions of that length,
 * opens a grid with Room, and stacks shapes from the ground up before ToModel closes the grid
 * under a name. The grid is local to the call, so builders share no state. Order within a builder
 * matters: scattered toppings come after the surface they sit on and before parts that should stay
 * plain.
 */
using System.Numerics;

namespace Formicary.Content.Models;

public static partial class Foods
{
    /// <summary>A birthday cake of stacked tiers on a plate, icing drips, sprinkles and lit candles. size: width.</summary>
    public static VoxelModel BirthdayCake(float size = 2.4f, float voxel = 0.12f, int tiers = 2, int candles = 5)
    {
        // Must run before the room is sized and the tiers are stacked. Each tier loses 27% of the
        // base radius, so a fifth would have a negative one; 0 becomes 1 and 7 becomes 3.
        tiers = Math.Clamp(tiers, 1, 3);
        float d = Cells(size, voxel), r = d * 0.44f, tierH = d * 0.2f;
        // The 0.4 d above the tiers leaves room for the plate, the candles of 0.2 d and their
        // flames.
        var g = Room(d * 1.15f, tierH * tiers + d * 0.4f, d * 1.15f);
        g.Add(VoxelShape.Cylinder(V(0, 0, 0), d * 0.52f, 1.01f), Paints.Solid(C(0xe9eef5)));
        // The base of the tier being built; it starts at 1 because the plate fills the lowest
        // layer. With d = 20 and two tiers of 4, it ends at 9, the top of the cake.
        float y = 1f;
        VoxelColor[] icings = { C(0xf7a1c4), C(0xfdf3f7), C(0xa8d8f0) };
        float topR = r;
        for (int i = 0; i < tiers; i++)
        {
            // The step is a share of the base radius, not of the tier below: for r = 8.8 the tiers
            // measure 8.8, about 6.4 and about 4.
            float ri = r * (1f - 0.27f * i);
            var sponge = Paints.StripesY(C(0xf3d9a4), C(0xfff6e6), Math.Max(3, (int)(tierH / 2f)), 1);
            var icing = Paints.Noise(icings[i % icings.Length], 0.04f, 50 + i);
            g.Add(VoxelShape.Cylinder(V(0, y, 0), ri, tierH), Paints.Drips(icing, sponge, 0, 0, y + tierH * 0.8f, tierH * 0.5f, 9 + 3 * i, 51 + i));
            g.Add(VoxelShape.Torus(V(0, y + tierH, 0), ri - Thick(d * 0.02f, 1f), Thick(d * 0.028f, 0.9f)), Paints.Solid(C(0xffffff)));
            // The region starts half a cell under the tier's top and stops two cells short of its
            // edge, which keeps sprinkles off the rim.
            g.Scatter(VoxelShape.Cylinder(V(0, y + tierH - 0.5f, 0), ri - 2f, 2f), 2.2f, 0.35f, 52 + i,
                C(0xf44336), C(0x4caf50), C(0xffeb3b), C(0x2196f3), C(0xab47bc));
            y += tierH;
            // After the loop this is the radius of the highest tier, which sets how far out the
            // candles stand.
            topR = ri;
        }
        float candleR = Thick(d * 0.028f, 0.8f), candleH = d * 0.2f;
        for (int k = 0; k < candles; k++)
        {
            float a = 2f * MathF.PI * k / Math.Max(1, candles) + 0.3f;
            // A single candle goes in the middle; several share a ring at half the top tier's
            // radius.
            float ring = candles == 1 ? 0f : topR * 0.5f;
            // Candles stand on whole cells, so each flame sits right on its wick.
            var foot = V(MathF.Floor(MathF.Cos(a) * ring) + 0.5f, y - 1, MathF.Floor(MathF.Sin(a) * ring) + 0.5f);
            // The foot is one cell below the cake's top, so the extra cell of height is buried and
            // candleH still shows.
            g.Add(VoxelShape.Cylinder(foot, candleR, candleH + 1), Paints.StripesY(C(0x64b5f6), C(0xffffff), 3, 1));
            float flameH = Thick(d * 0.045f, 1.2f), top = foot.Y + candleH + 1;
            var flame = V(foot.X, top + flameH * 0.7f, foot.Z);
            // The flame's centre is 0.7 flameH above the candle, so its lower end would reach 0.3
            // flameH into it; the cut at top - 0.5 limits that overlap.
            g.Add(VoxelShape.Ellipsoid(flame, V(MathF.Max(candleR, d * 0.025f), flameH, MathF.Max(candleR, d * 0.025f))).Above(top - 0.5f),
                Paints.GradientY(C(0xff7a1a), C(0xffe45c), top, top + flameH * 1.6f));
        }
        return g.ToModel("BirthdayCake", voxel);
    }

    /// <summary>A cupcake: ribbed paper cup, a swirl of frosting with sprinkles and a cherry. size: height.</summary>
    public static VoxelModel Cupcake(float size = 1.8f, float voxel = 0.12f)
    {
        float h = Cells(size, voxel), cupH = h * 0.4f;
        var g = Room(h * 1.0f, h * 1.1f, h * 1.0f);
        g.Add(VoxelShape.Frustum(V(0, 0, 0), h * 0.27f, h * 0.37f, cupH), Paints.StripesAround(C(0x5fb8e8), C(0xe3f4fc), 0, 0, 12));
        var frosting = Paints.Noise(Paints.GradientY(C(0xf48fb1), C(0xfbd0e0), cupH, h * 0.85f), 0.05f, 61);
        // Starts one cell inside the cup to leave no gap, and at 0.38 h is slightly wider than the
        // cup's 0.37 h rim, so the frosting overhangs the paper.
        g.Add(VoxelShape.Frustum(V(0, cupH - 1, 0), h * 0.38f, h * 0.1f, h * 0.42f), frosting);
        // Three parallel lists read by one index: ring radius, tube radius and height. The outer
        // reach shrinks upward, 0.44 h, 0.34 h, then 0.23 h, which gives the swirl. Another coil
        // needs an entry in each list and a higher loop limit.
        float[] ring = { 0.33f, 0.24f, 0.14f }, tube = { 0.11f, 0.1f, 0.09f }, at = { 0.47f, 0.6f, 0.71f };
        for (int i = 0; i < 3; i++)
            g.Add(VoxelShape.Torus(V(0, h * at[i], 0), h * ring[i], h * tube[i]), frosting);
        g.Add(VoxelShape.Cone(V(0, h * 0.72f, 0), h * 0.12f, h * 0.14f), frosting);
        // Beginning one cell above the cup keeps sprinkles off the paper, and running before the
        // cherry is added keeps them off the cherry.
        g.Scatter(VoxelShape.Box(V(-h, cupH + 1, -h), V(h, h, h)), 2.4f, 0.3f, 62, C(0xffeb3b), C(0x4dd0e1), C(0xffffff), C(0x9575cd));
        float cherry = Thick(h * 0.08f, 1.2f);
        var cherryAt = V(0, h * 0.8f + cherry * 0.5f, 0);
        g.Add(VoxelShape.Sphere(cherryAt, cherry), Paints.Solid(C(0xd81b3c)));
        // The stem starts at the cherry's centre, so of its rise of 1.8 radii only about 0.8
        // shows.
        g.Add(VoxelShape.Tube(cherryAt, cherryAt + V(h * 0.05f, cherry * 1.8f, 0), Thick(h * 0.018f, 0.85f)), Paints.Solid(C(0x7a5a2a)));
        return g.ToModel("Cupcake", voxel);
    }

    /// <summary>A glazed donut with a wavy pink glaze edge and sprinkles. size: width.</summary>
    public static VoxelModel Donut(float size = 2.2f, float voxel = 0.12f)
    {
        // Ring plus tube is 0.48 d, so the donut is 0.96 d wide, and the hole's radius is the
        // difference, 0.06 d.
        float d = Cells(size, voxel), tube = d * 0.21f, ring = d * 0.27f, squash = 0.8f;
        var g = Room(d * 1.1f, tube * 2.2f, d * 1.1f);
        // Raised by the flattened tube's half height, so the donut rests on the ground.
        var center = V(0, tube * squash, 0);
        var dough = Paints.Noise(C(0xd39a5b), 0.06f, 71);
        var glaze = Paints.Noise(C(0xf06292), 0.04f, 72);
        g.Add(VoxelShape.Torus(center, ring, tube, squash), Paints.Drips(glaze, dough, 0, 0, center.Y, tube * 0.45f, 16, 73));
        g.Scatter(VoxelShape.Box(V(-d, center.Y + tube * 0.25f, -d), V(d, d, d)), 2.2f, 0.4f, 74,
            C(0xffffff), C(0xffeb3b), C(0x4fc3f7), C(0x81c784), C(0x7e57c2));
        return g.ToModel("Donut", voxel);
    }

    /// <summary>A caramel flan on a plate, with caramel running down and a dollop of cream. size: width.</summary>
    public static VoxelModel Flan(float size = 2.2f, float voxel = 0.12f)
    {
        float d = Cells(size, voxel), height = d * 0.34f;
        var g = Room(d * 1.15f, d * 0.6f, d * 1.15f);
        g.Add(VoxelShape.Cylinder(V(0, 0, 0), d * 0.52f, 1.01f), Paints.Solid(C(0xf3f6fa)));
        // The caramel pool reaches 0.44 d and the custard, standing on the same layer, only 0.38
        // d, so a ring of 0.06 d stays visible.
        g.Add(VoxelShape.Cylinder(V(0, 1, 0), d * 0.44f, 1.01f), Paints.Solid(C(0x9a4a12)));
        var custard = Paints.Noise(C(0xf6d67a), 0.04f, 81);
        var caramel = Paints.GradientY(C(0xb5651d), C(0x7a3510), height * 0.6f, height + 2);
        g.Add(VoxelShape.Frustum(V(0, 1, 0), d * 0.38f, d * 0.29f, height), Paints.Drips(caramel, custard, 0, 0, height * 0.95f, height * 0.45f, 11, 82));
        float cream = Thick(d * 0.09f, 1.2f);
        // The custard starts at 1 and ends at height + 1, so the cream is rooted one cell inside
        // it.
        g.Add(VoxelShape.Cone(V(0, height, 0), cream * 1.2f, cream * 2f), Paints.Solid(C(0xfffdf7)));
        g.Add(VoxelShape.Sphere(V(0, height + cream * 1.5f, 0), Thick(cream * 0.6f, 1.1f)), Paints.Solid(C(0xd81b3c)));
        return g.ToModel("Flan", voxel);
    }

    /// <summary>A round cookie with a bumpy edge and chocolate chips. size: width.</summary>
    public static VoxelModel Cookie(float size = 2.4f, float voxel = 0.12f)
    {
        float d = Cells(size, voxel), r = d * 0.48f, height = Thick(d * 0.12f, 2f);
        var g = Room(d * 1.1f, height * 2f, d * 1.1f);
        var body = VoxelShape.SlabXZ(new Vector2(-r, -r), new Vector2(r, r), 0, height, (x, z) =>
        {
            float a = MathF.Atan2(z, x);
            // Turns the angle into one of 18 sectors. An angle of exactly π gives 18, which the
            // remainder folds back to 0, the sector that -π falls in, so the edge has no odd
            // sliver at the seam.
            int sector = (int)MathF.Floor((a / (2 * MathF.PI) + 0.5f) * 18f) % 18;
            // A whole sector shares one noise value and so one radius, which makes the edge bumpy
            // rather than ragged. Squares are compared to avoid a root.
            return x * x + z * z <= MathF.Pow(r * (0.93f + 0.07f * VoxelNoise.Value(sector, 91)), 2);
        });
        var dough = Paints.Noise(Paints.GradientY(C(0xb97a3c), C(0xdca35f), 0, height), 0.07f, 92);
        g.Add(body, dough);
        g.Add(VoxelShape.Ellipsoid(V(0, height - 1, 0), V(r * 0.85f, Thick(d * 0.05f, 1f), r * 0.85f)).Above(height - 1), dough);
        // Larger cookies get more chips: d = 20 gives 9 + 6 = 15.
        int chips = 9 + (int)(d / 3f);
        for (int i = 0; i < chips; i++)
        {
            // The square root spreads chips evenly over the area; without it they would crowd the
            // middle. Separate noise inputs, 93 and 94, keep angle and distance unrelated, and the
            // factor 0.8 keeps chips off the rim.
            float a = VoxelNoise.Value(i, 93) * 2f * MathF.PI, dist = MathF.Sqrt(VoxelNoise.Value(i, 94)) * r * 0.8f;
            var at = V(MathF.Cos(a) * dist, height + 0.2f, MathF.Sin(a) * dist);
            g.Add(VoxelShape.Sphere(at, Thick(d * 0.045f, 1f)), Paints.Solid(C(0x3e2212)));
        }
        return g.ToModel("Cookie", voxel);
    }
}

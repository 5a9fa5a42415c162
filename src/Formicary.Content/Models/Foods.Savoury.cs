/*
 * Builds a cheese wedge, a burger, a pizza slice and a nigiri as voxel models. A method turns its
 * size into a count of cells, opens a grid a little larger than the food, stamps shapes into it
 * and ends in ToModel, which keeps the exposed cells. The grid is local, so the methods share no
 * state, but call order matters: Add overwrites, so the later shape wins a shared cell, while
 * Carve, RepaintSurface and Scatter act on what is already filled.
 */
using System.Numerics;

namespace Formicary.Content.Models;

public static partial class Foods
{
    /// <summary>A wedge of cheese lying on its side, with holes cut into its faces. size: length.</summary>
    public static VoxelModel CheeseWedge(float size = 2.6f, float voxel = 0.12f)
    {
        float l = Cells(size, voxel), w = l * 0.75f, h = l * 0.42f;
        var g = Room(l * 1.1f, h * 1.2f, w * 1.1f);
        var wedge = VoxelShape.SlabXZ(new Vector2(-l / 2, -w / 2), new Vector2(l / 2, w / 2), 0, h,
            (x, z) => x >= -l / 2 && x <= l / 2 && MathF.Abs(z) <= (x + l / 2) / l * w / 2);
        g.Add(wedge, (x, y, z) => x + 1 >= l / 2 - 1 ? C(0xe7a93b) : C(0xf9d35b).Scale(0.97f + 0.06f * VoxelNoise.Value(x, y, z, 111)));
        int holes = 7 + (int)(l / 6f);
        for (int i = 0; i < holes; i++)
        {
            float hx = (VoxelNoise.Value(i, 112) - 0.5f) * l * 0.8f;
            float hy = VoxelNoise.Value(i, 113) * h * 0.85f + h * 0.08f;
            // Half width of the wedge at hx, by the same ratio as the outline above (0 at the tip,
            // w/2 at the back), so a hole on a side is centred right on the slanted face.
            float reach = (hx + l / 2) / l * w / 2;
            // On the top, the slanted sides or the back: each hole bites into a face.
            int face = (int)(VoxelNoise.Value(i, 114) * 4f);
            var at = face switch
            {
                0 => V(hx, h, (VoxelNoise.Value(i, 115) - 0.5f) * reach),
                1 => V(hx, hy, reach),
                2 => V(hx, hy, -reach),
                _ => V(l / 2, hy, (VoxelNoise.Value(i, 115) - 0.5f) * w * 0.7f),
            };
            float hr = MathF.Max(1.3f, l * (0.04f + 0.04f * VoxelNoise.Value(i, 116)));
            // Carving comes first because it exposes the walls of the hole. The repaint then
            // reaches 1.2 cells past the radius to tint them; done earlier, it would miss the
            // walls that are still buried.
            g.Carve(VoxelShape.Sphere(at, hr));
            g.RepaintSurface(VoxelShape.Sphere(at, hr + 1.2f), Paints.Solid(C(0xd9982a)));
        }
        return g.ToModel("CheeseWedge", voxel);
    }

    /// <summary>A burger: buns with sesame, patty, cheese, lettuce and tomato. size: width.</summary>
    public static VoxelModel Burger(float size = 2.4f, float voxel = 0.12f)
    {
        float d = Cells(size, voxel), r = d * 0.46f;
        var g = Room(d * 1.15f, d * 0.95f, d * 1.15f);
        // Running top of the stack: a layer is placed at y, then y grows by its thickness. At the
        // default size it goes 2.8, 5.2, 6.2, 7.2, 8.2, and the dome sits on the last.
        float y = 0;
        float bunH = Thick(d * 0.14f, 2f);
        g.Add(VoxelShape.Lathe(V(0, 0, 0), bunH, t => r * (0.9f + 0.1f * MathF.Sqrt(t))), Paints.GradientY(C(0xc7782e), C(0xe9b36a), 0, bunH));
        y += bunH;
        float pattyH = Thick(d * 0.12f, 2f);
        g.Add(VoxelShape.Cylinder(V(0, y, 0), r * 1.02f, pattyH), Paints.Noise(C(0x5b3520), 0.12f, 121));
        y += pattyH;
        float cheese = Thick(d * 0.03f, 1f);
        // A diamond clipped by a circle of about 1.1r: its corners poke out past the patty's
        // 1.02r, while its sides come in to about 0.88r and leave the meat showing.
        g.Add(VoxelShape.SlabXZ(new Vector2(-r * 1.2f, -r * 1.2f), new Vector2(r * 1.2f, r * 1.2f), y - 0.5f, y + cheese,
            (x, z) => MathF.Abs(x) + MathF.Abs(z) <= r * 1.25f && x * x + z * z <= r * r * 1.2f), Paints.Solid(C(0xffc928)));
        y += cheese;
        float tomatoH = Thick(d * 0.05f, 1f);
        g.Add(VoxelShape.Cylinder(V(0, y, 0), r * 0.95f, tomatoH), Paints.Noise(C(0xe53935), 0.06f, 122));
        y += tomatoH;
        float lettuceH = Thick(d * 0.04f, 1f);
        g.Add(VoxelShape.SlabXZ(new Vector2(-r * 1.2f, -r * 1.2f), new Vector2(r * 1.2f, r * 1.2f), y - 0.5f, y + lettuceH,
            (x, z) => MathF.Sqrt(x * x + z * z) <= r * (1.04f + 0.07f * MathF.Sin(9f * MathF.Atan2(z, x)))), Paints.Noise(C(0x66bb44), 0.1f, 123));
        y += lettuceH;
        float domeH = d * 0.3f;
        var dome = VoxelShape.Ellipsoid(V(0, y, 0), V(r * 1.02f, domeH, r * 1.02f)).Above(y - 0.5f);
        g.Add(dome, Paints.GradientY(C(0xd98a35), C(0xeaa756), y, y + domeH));
        g.Scatter(dome, 2.6f, 0.3f, 124, C(0xfff4d6));
        return g.ToModel("Burger", voxel);
    }

    /// <summary>A slice of pepperoni pizza with a raised crust. size: length.</summary>
    public static VoxelModel PizzaSlice(float size = 2.8f, float voxel = 0.12f)
    {
        float l = Cells(size, voxel), half = 0.42f, baseH = Thick(l * 0.04f, 1.5f);
        var apex = V(-l / 2, 0, 0);
        // The angle is measured from the apex, up to half on either side of the x axis. A larger
        // shrink pulls in the tip and the outer arc but not the two cut sides, so the cheese,
        // tested with 1.5, still runs to the cuts.
        bool InSlice(float x, float z, float shrink)
        {
            float dx = x - apex.X;
            return dx > shrink && MathF.Abs(MathF.Atan2(z, dx)) <= half && dx * dx + z * z <= (l - shrink) * (l - shrink);
        }
        float wide = l * MathF.Sin(half);
        var g = Room(l * 1.1f, l * 0.3f, wide * 2.4f);
        g.Add(VoxelShape.SlabXZ(new Vector2(-l, -l), new Vector2(l, l), 0, baseH, (x, z) => InSlice(x, z, 0)), Paints.Solid(C(0xe8b86a)));
        g.Add(VoxelShape.SlabXZ(new Vector2(-l, -l), new Vector2(l, l), baseH, baseH + 1.01f, (x, z) => InSlice(x, z, 1.5f)),
            Paints.Noise(C(0xf7c948), 0.07f, 131));
        float crust = Thick(l * 0.06f, 1.3f);
        const int arc = 10;
        for (int i = 0; i < arc; i++)
        {
            // Neighbouring pieces share an end point, so ten straight tubes close into an arc. Its
            // centre line lies one tube radius inside l, which makes the crust end flush with the
            // base.
            float a0 = -half + 2 * half * i / arc, a1 = -half + 2 * half * (i + 1) / arc;
            var p0 = apex + V(MathF.Cos(a0) * (l - crust), baseH, MathF.Sin(a0) * (l - crust));
            var p1 = apex + V(MathF.Cos(a1) * (l - crust), baseH, MathF.Sin(a1) * (l - crust));
            g.Add(VoxelShape.Tube(p0, p1, crust), Paints.Noise(Paints.GradientY(C(0xc98636), C(0xe4a65a), 0, baseH + crust), 0.05f, 132));
        }
        int slices = 4 + (int)(l / 10f);
        float pr = MathF.Max(1.6f, l * 0.07f);
        for (int i = 0; i < slices; i++)
        {
            float along = 0.3f + 0.55f * (i + 0.5f) / slices;
            float side = (VoxelNoise.Value(i, 133) - 0.5f) * 1.2f * MathF.Sin(half) * along;
            var at = apex + V(along * l, baseH + 1, side * l);
            if (!InSlice(at.X, at.Z, pr + 1)) at = apex + V(along * l, baseH + 1, 0);
            g.Add(VoxelShape.Cylinder(at, pr, 1.01f), Paints.Noise(C(0xb3261e), 0.08f, 134));
        }
        g.Scatter(VoxelShape.Box(V(-l, baseH + 0.5f, -l), V(l - crust * 2.2f, baseH + 2, l)), 3f, 0.12f, 135, C(0x3f8f3a));
        return g.ToModel("PizzaSlice", voxel);
    }

    /// <summary>A salmon nigiri: a block of rice under a striped slice of fish, tied with seaweed. size: length.</summary>
    public static VoxelModel Sushi(float size = 2.6f, float voxel = 0.12f)
    {
        float l = Cells(size, voxel);
        var g = Room(l * 1.15f, l * 0.6f, l * 0.7f);
        float riceH = l * 0.26f;
        var rice = VoxelShape.Ellipsoid(V(0, riceH * 0.35f, 0), V(l * 0.44f, riceH * 0.8f, l * 0.24f)).Above(0);
        g.Add(rice, Paints.Speckle(Paints.Noise(C(0xf7f6ef), 0.03f, 141), 0.2f, 142, C(0xe7e4d6)));
        float fishY = riceH * 0.95f;
        var fish = VoxelShape.Ellipsoid(V(0, fishY, 0), V(l * 0.52f, Thick(l * 0.08f, 1.5f), l * 0.28f));
        // A stripe follows x + 0.6z, which slants it across the fish. At the default size l * 0.12
        // truncates to 2, so the minimum of 3 applies and one column in three is pale.
        g.Add(fish, (x, y, z) => Paints.Mod(x + (int)(z * 0.6f), Math.Max(3, (int)(l * 0.12f))) == 0 ? C(0xffd9c2) : C(0xf47a4a).Scale(0.97f + 0.06f * VoxelNoise.Value(x, y, z, 143)));
        float band = MathF.Max(1.5f, l * 0.07f);
        // The band follows an ellipsoid a little larger than the fish, topping out at fishY + 2:
        // about 7.4 against the fish's 7.1 at the default size. Added last, it replaces the rice
        // and fish it crosses.
        var wrap = VoxelShape.Box(V(-band, 0, -l), V(band, l, l))
            .Intersect(VoxelShape.Ellipsoid(V(0, riceH * 0.5f, 0), V(l * 0.6f, fishY + 2f - riceH * 0.5f, l * 0.3f)).Above(0));
        g.Add(wrap, Paints.Noise(C(0x1f3b2a), 0.08f, 144));
        return g.ToModel("Sushi", voxel);
    }
}

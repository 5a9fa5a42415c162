/*
 * Builds an ice-cream cone, a lollipop and a chocolate bar as voxel models. Each method works out
 * its parts in cells, adds them to its own grid and returns ToModel. The parts overlap and the
 * later Add takes the shared cells, so moving a call changes which colour shows. Paints use the
 * same coordinates as the shapes, so a pattern's centre, such as the lollipop's spiral, has to
 * move with the part it covers.
 */
using System.Numerics;

namespace Formicary.Content.Models;

public static partial class Foods
{
    /// <summary>An ice-cream cone: waffle cone, two scoops with a melting rim, a cherry. size: height.</summary>
    public static VoxelModel IceCreamCone(float size = 2.6f, float voxel = 0.12f)
    {
        float h = Cells(size, voxel), coneH = h * 0.46f, coneR = h * 0.19f;
        var g = Room(h * 0.6f, h * 1.05f, h * 0.6f);
        g.Add(VoxelShape.Frustum(V(0, 0, 0), Thick(h * 0.03f, 1f), coneR, coneH), Paints.Waffle(C(0xdfa55a), C(0xa86b2d), 4));
        g.Add(VoxelShape.Torus(V(0, coneH, 0), coneR, Thick(h * 0.035f, 1f)), Paints.Solid(C(0xc98a40)));
        float s1 = h * 0.2f, y1 = coneH + s1 * 0.55f;
        var pink = Paints.Noise(C(0xf7a8c8), 0.05f, 101);
        g.Add(VoxelShape.Sphere(V(0, y1, 0), s1), pink);
        g.Add(VoxelShape.Torus(V(0, coneH + 1, 0), coneR * 0.95f, Thick(h * 0.05f, 1f), 0.8f), pink);
        // The scoop centres are 0.62 * s1 + 0.55 * s2 apart, well under s1 + s2 (about 4.7 against
        // 8.0 at the default size), so the second scoop sinks into the first.
        float s2 = h * 0.17f, y2 = y1 + s1 * 0.62f + s2 * 0.55f;
        var mint = Paints.Speckle(Paints.Noise(C(0xa5e4c8), 0.04f, 102), 0.08f, 103, C(0x4e342e));
        g.Add(VoxelShape.Sphere(V(0, y2, 0), s2), mint);
        // Starting the box at y2 keeps the sprinkles to the upper half of the top scoop. The
        // cherry is added afterwards, so it stays free of them.
        g.Scatter(VoxelShape.Box(V(-h, y2, -h), V(h, h * 2, h)), 2.2f, 0.35f, 104, C(0xffeb3b), C(0xf44336), C(0x42a5f5));
        float cherry = Thick(h * 0.055f, 1.1f);
        g.Add(VoxelShape.Sphere(V(0, y2 + s2 + cherry * 0.5f, 0), cherry), Paints.Solid(C(0xd81b3c)));
        return g.ToModel("IceCreamCone", voxel);
    }

    /// <summary>A swirl lollipop on a stick, standing upright. size: height.</summary>
    public static VoxelModel Lollipop(float size = 2.6f, float voxel = 0.12f)
    {
        float h = Cells(size, voxel), r = h * 0.3f, cy = h - r;
        var g = Room(h * 0.7f, h * 1.05f, h * 0.3f);
        g.Add(VoxelShape.Cylinder(V(0, 0, 0), h * 0.12f, Thick(h * 0.03f, 1f)), Paints.Solid(C(0xfff3e0)));
        g.Add(VoxelShape.Tube(V(0, 0, 0), V(0, cy, 0), Thick(h * 0.025f, 0.8f)), Paints.Solid(C(0xfafafa)));
        g.Add(VoxelShape.Ellipsoid(V(0, cy, 0), V(r, r, Thick(h * 0.07f, 1.5f))),
            Paints.SpiralXY(C(0xf0405a), C(0xfff5f7), 0, cy, MathF.Max(3f, r * 0.55f), 3));
        g.Add(VoxelShape.Torus(V(0, cy - r - 0.5f, 0), Thick(h * 0.035f, 1f), Thick(h * 0.02f, 0.7f)), Paints.Solid(C(0x7c4dff)));
        return g.ToModel("Lollipop", voxel);
    }

    /// <summary>A chocolate bar of 4 × 2 segments, half unwrapped from its red and gold wrapper. size: length.</summary>
    public static VoxelModel ChocolateBar(float size = 2.8f, float voxel = 0.12f)
    {
        float l = Cells(size, voxel), w = l * 0.5f, t = Thick(l * 0.12f, 3f);
        var g = Room(l * 1.1f, t * 2.5f, w * 1.2f);
        g.Add(VoxelShape.Box(V(-l / 2, 0, -w / 2), V(l / 2, t * 0.5f, w / 2)), Paints.Solid(C(0x4a2615)));
        int cols = 4, rows = 2;
        // A row of n segments needs n + 1 gaps: at the default size 4 * 4.58 + 5 * 1 gives 23.3,
        // the whole length l.
        float gap = MathF.Max(1f, l * 0.025f), segW = (l - gap * (cols + 1)) / cols, segD = (w - gap * (rows + 1)) / rows;
        float bevel = MathF.Max(1f, segW * 0.15f);
        for (int i = 0; i < cols; i++)
            for (int j = 0; j < rows; j++)
            {
                float x0 = -l / 2 + gap + i * (segW + gap), z0 = -w / 2 + gap + j * (segD + gap);
                g.Add(VoxelShape.Box(V(x0, t * 0.45f, z0), V(x0 + segW, t * 0.8f, z0 + segD)), Paints.Solid(C(0x5d3420)));
                g.Add(VoxelShape.Box(V(x0 + bevel, t * 0.8f - 0.5f, z0 + bevel), V(x0 + segW - bevel, t, z0 + segD - bevel)), Paints.Solid(C(0x7d4b2d)));
            }
        // The wrapper covers the far third, open at its edge to show silver foil.
        float wx = l / 2 - l * 0.36f, pad = Thick(l * 0.015f, 1f);
        var wrapper = VoxelShape.Box(V(wx, -1, -w / 2 - pad), V(l / 2 + pad, t + pad, w / 2 + pad));
        // The var pattern matches any value and serves to name dx, the column counted from the
        // wrapper's open edge. At the default size wx is about 3.27, so columns 3 and 4 are foil,
        // 9 and 10 are gold and the rest are red.
        g.Add(wrapper, (x, y, z) => (x - (int)MathF.Floor(wx)) is var dx && dx < 2 ? C(0xd7dde3) : Paints.Mod(x, 9) < 2 ? C(0xf2c14e) : C(0xc8102e));
        return g.ToModel("ChocolateBar", voxel);
    }
}

/*
 * Builds pastries, breads and a cake castle as voxel models, with proportions scaled from one
 * length given by Cells. The builders layer solids upward, often sinking a part half a cell or
 * more into the one below to avoid gaps, and several then cut into the result. Carving comes
 * before the repaint of what it exposes, and a later repaint wins where two overlap. Each builder
 * owns its grid until ToModel turns it into the returned model.
 */
using System.Numerics;

namespace Formicary.Content.Models;

public static partial class Foods
{
    /// <summary>A macaron: two pastel shells with frilly feet around a cream filling. size: width.</summary>
    public static VoxelModel Macaron(float size = 2.2f, float voxel = 0.12f)
    {
        float d = Cells(size, voxel), r = d * 0.48f, shell = Thick(d * 0.16f, 2f), foot = Thick(d * 0.05f, 1f), cream = Thick(d * 0.09f, 1.5f);
        var g = Room(d * 1.1f, shell * 2f + foot * 2f + cream + 4f, d * 1.1f);
        var pink = Paints.Noise(C(0xf6a5c0), 0.04f, 201);
        var frill = Paints.Noise(C(0xe98aa9), 0.12f, 202);
        // A disc with an uneven edge: the angle is cut into steps of a fifth of a radian, each
        // with its own radius. Height plays no part in the noise, so both feet have the same
        // outline.
        VoxelShape Foot(float y) => VoxelShape.SlabXZ(new Vector2(-r, -r), new Vector2(r, r), y, y + foot, (x, z) =>
            MathF.Sqrt(x * x + z * z) <= r * (0.97f + 0.05f * VoxelNoise.Value((int)MathF.Floor(MathF.Atan2(z, x) * 5f), 203)));
        // Bottom shell upside down, then the cream, then the top shell.
        g.Add(VoxelShape.Ellipsoid(V(0, shell, 0), V(r * 0.98f, shell, r * 0.98f)).Below(shell), pink);
        // The foot is lowered by half a cell so it bites into the shell.
        g.Add(Foot(shell - 0.5f), frill);
        // From here y climbs through the stack and marks where the next layer nominally begins;
        // each layer then starts half a cell lower.
        float y = shell + foot;
        // Half a cell is taken off the start and added to the height, so the cream overlaps the
        // foot yet still ends at y + cream.
        g.Add(VoxelShape.Cylinder(V(0, y - 0.5f, 0), r * 0.9f, cream + 0.5f), Paints.Noise(C(0xfff6ee), 0.03f, 204));
        y += cream;
        g.Add(Foot(y - 0.5f), frill);
        y += foot;
        // The centre is at the foot's top and only the upper half is kept, so the flat side rests
        // on the frill.
        g.Add(VoxelShape.Ellipsoid(V(0, y - 0.5f, 0), V(r * 0.98f, shell, r * 0.98f)).Above(y - 0.5f), pink);
        return g.ToModel("Macaron", voxel);
    }

    /// <summary>A golden croissant curled into a crescent, its rolls showing as ridges. size: length.</summary>
    public static VoxelModel Croissant(float size = 2.8f, float voxel = 0.12f)
    {
        // Solves the arc's radius from the chord, so the tips of the centre line are l apart. A
        // half angle of 1.45 radians, about 83 degrees, makes nearly a half circle.
        float l = Cells(size, voxel), bend = 1.45f, rc = l / (2f * MathF.Sin(bend)), thick = l * 0.2f;
        var g = Room(l * 1.1f, thick * 2.4f, rc * 1.4f + thick * 2f);
        // Together with the shift of half a radius in P, this balances the crescent in depth: the
        // middle lies about 0.44 rc in front of the origin and the tips as far behind.
        var center = V(0, 0, -rc * MathF.Cos(bend) * 0.5f);
        const int segments = 16;
        Vector3 P(float s)
        {
            float a = -bend + 2f * bend * s;
            return center + V(rc * MathF.Sin(a), 0, rc * MathF.Cos(a) - rc * 0.5f);
        }
        // Fat in the middle, thin at the tips, with a bulge for each roll of dough.
        float R(float s) => Thick(thick * (0.25f + 0.75f * MathF.Sin(MathF.PI * s)) * (0.82f + 0.18f * MathF.Cos(s * 5f * 2f * MathF.PI)), 1f);
        var light = Paints.Noise(Paints.GradientY(C(0xc07a30), C(0xf0b45a), 0, thick * 1.8f), 0.05f, 211);
        var dark = Paints.Noise(Paints.GradientY(C(0x9a5a1e), C(0xcf8a3c), 0, thick * 1.8f), 0.05f, 212);
        for (int i = 0; i < segments; i++)
        {
            float s0 = i / (float)segments, s1 = (i + 1) / (float)segments;
            // Lifting the centre by only 0.85 of the radius lets the tube dip below the ground,
            // where the cut at 0 gives it a flat base. The lift follows the radius, so thin tips
            // lie down as well.
            var a = P(s0) + V(0, R(s0) * 0.85f, 0);
            var b = P(s1) + V(0, R(s1) * 0.85f, 0);
            // Shades alternate ten times along the length, twice for each of the five bulges:
            // light at s = 0 and 0.2, where the radius swells, dark near 0.1, where it narrows.
            g.AddUnder(VoxelShape.Tube(a, b, R(s0), R(s1)).Above(0), (int)(s0 * 10f + 0.5f) % 2 == 0 ? light : dark);
        }
        return g.ToModel("Croissant", voxel);
    }

    /// <summary>A square waffle with a grid of pockets, a pat of butter and syrup. size: width.</summary>
    public static VoxelModel Waffle(float size = 2.8f, float voxel = 0.12f)
    {
        float w = Cells(size, voxel), t = Thick(w * 0.11f, 3f);
        var g = Room(w * 1.1f, t * 2f + 4f, w * 1.1f);
        g.Add(VoxelShape.Box(V(-w / 2, 0, -w / 2), V(w / 2, t, w / 2)), Paints.Noise(C(0xdca04a), 0.05f, 221));
        int pockets = 5;
        // Walls are at least one cell thick, so the grid survives at small sizes.
        float cell = w / pockets, wall = MathF.Max(1f, cell * 0.28f);
        for (int i = 0; i < pockets; i++)
            for (int j = 0; j < pockets; j++)
            {
                float x0 = -w / 2 + i * cell + wall / 2, z0 = -w / 2 + j * cell + wall / 2;
                // The pocket keeps a floor of 0.45 t and is cut past the top so it opens upward.
                // With w = 20, each cell is 4 wide and its pocket runs from 1.12 to 3.44.
                g.Carve(VoxelShape.Box(V(x0 + wall / 2, t * 0.45f, z0 + wall / 2), V(x0 + cell - wall, t + 1, z0 + cell - wall)));
            }
        // Needs the pockets carved first, as their walls and floors are surface only then. The
        // band starts just below the floors and ends one cell under the top, leaving the upper
        // face golden.
        g.RepaintSurface(VoxelShape.Box(V(-w, t * 0.4f, -w), V(w, t - 1f, w)), Paints.Solid(C(0xb9792e)));
        float b = Thick(w * 0.1f, 1.5f);
        g.Add(VoxelShape.Box(V(-b, t - 0.5f, -b), V(b, t + b * 0.8f, b)), Paints.Solid(C(0xfff0a0)));
        // The syrup is colour only and adds no height. It reaches down to 0.4 t, into the pockets,
        // and must follow their repaint or be painted over.
        g.RepaintSurface(VoxelShape.Cylinder(V(w * 0.05f, t * 0.4f, w * 0.05f), w * 0.32f, t), Paints.Speckle(C(0x9a4f12), 0.15f, 222, C(0xc0701f)));
        return g.ToModel("Waffle", voxel);
    }

    /// <summary>A cherry tart: fluted crust, red filling and a lattice on top. size: width.</summary>
    public static VoxelModel FruitTart(float size = 2.8f, float voxel = 0.12f)
    {
        float d = Cells(size, voxel), r = d * 0.48f, h = Thick(d * 0.16f, 3f);
        var g = Room(d * 1.1f, h * 2f + 3f, d * 1.1f);
        g.Add(VoxelShape.Frustum(V(0, 0, 0), r * 0.88f, r, h), Paints.StripesAround(C(0xd99a4e), C(0xc6843b), 0, 0, 18));
        // Hollows the crust from 0.55 h up and leaves a rim of 0.14 r at the top; the cut runs
        // beyond the rim so nothing closes it.
        g.Carve(VoxelShape.Cylinder(V(0, h * 0.55f, 0), r * 0.86f, h));
        // Slightly lower and wider than the hollow, so no gap opens at its floor or side. It ends
        // at 0.95 h, a little under the rim.
        g.Add(VoxelShape.Cylinder(V(0, h * 0.5f, 0), r * 0.87f, h * 0.45f), Paints.Speckle(Paints.Noise(C(0xc21f32), 0.06f, 231), 0.15f, 232, C(0x8e1022), C(0xe0394a)));
        float strip = Thick(d * 0.025f, 0.8f), top = h * 0.95f;
        for (int i = -1; i <= 1; i++)
        {
            float o = i * r * 0.5f;
            var lattice = Paints.Noise(C(0xe8b366), 0.05f, 233);
            // Each strip is a full-length bar trimmed by a cylinder of 0.92 r, so its ends rest on
            // the rim, outside the filling's 0.87 r.
            g.Add(VoxelShape.Box(V(o - strip, top - 0.5f, -r), V(o + strip, top + strip, r)).Intersect(VoxelShape.Cylinder(V(0, 0, 0), r * 0.92f, h * 2f)), lattice);
            // The crossing strips are half a strip taller, so they appear to pass over the first
            // set.
            g.Add(VoxelShape.Box(V(-r, top - 0.5f, o - strip), V(r, top + strip * 1.5f, o + strip)).Intersect(VoxelShape.Cylinder(V(0, 0, 0), r * 0.92f, h * 2f)), lattice);
        }
        return g.ToModel("FruitTart", voxel);
    }

    /// <summary>A loaf of bread with slashes across its crust. size: length.</summary>
    public static VoxelModel Bread(float size = 3f, float voxel = 0.12f)
    {
        float l = Cells(size, voxel), w = l * 0.45f, h = l * 0.36f;
        var g = Room(l * 1.1f, h * 1.2f, w * 1.2f);
        // A box for the lower half and a dome from 0.4 h up overlap by 0.1 h, so no seam forms;
        // the dome peaks at 0.45 h + 0.55 h = h. The last ellipsoid is slightly larger than the
        // loaf in plan and only rounds off the corners.
        var loaf = VoxelShape.Box(V(-l / 2, 0, -w / 2), V(l / 2, h * 0.5f, w / 2))
            .Union(VoxelShape.Ellipsoid(V(0, h * 0.45f, 0), V(l / 2, h * 0.55f, w / 2)).Above(h * 0.4f))
            .Intersect(VoxelShape.Ellipsoid(V(0, h * 0.3f, 0), V(l * 0.54f, h * 2f, w * 0.58f)));
        g.Add(loaf, Paints.Noise(Paints.GradientY(C(0xa8601e), C(0xcf8a3c), 0, h), 0.06f, 241));
        // Slashes: light cuts across the top.
        for (int i = -2; i <= 2; i++)
        {
            // Five cuts, centred at 0, 0.17 l and 0.34 l to either side. Each turns about its own
            // centre, which keeps them parallel and evenly spaced.
            float cx = i * l * 0.17f;
            var cut = VoxelShape.Box(V(cx - Thick(l * 0.02f, 0.8f), h * 0.75f, -w * 0.3f), V(cx + Thick(l * 0.02f, 0.8f), h * 1.2f, w * 0.3f))
                .Rotated(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f), V(cx, 0, 0));
            g.RepaintSurface(cut, Paints.Noise(C(0xf1d29a), 0.05f, 242));
        }
        return g.ToModel("Bread", voxel);
    }

    /// <summary>A chocolate-chip muffin with a big domed top over its paper case. size: height.</summary>
    public static VoxelModel Muffin(float size = 2.2f, float voxel = 0.12f)
    {
        float h = Cells(size, voxel), cupH = h * 0.45f;
        var g = Room(h * 1.1f, h * 1.05f, h * 1.1f);
        g.Add(VoxelShape.Frustum(V(0, 0, 0), h * 0.3f, h * 0.38f, cupH), Paints.StripesAround(C(0xf2f2f2), C(0xd6d6d6), 0, 0, 14));
        // The dome starts one cell inside the cup and is 0.48 h in radius against the cup's 0.38
        // h, so it overhangs the paper all round. Its peak is at h - 1.
        var top = VoxelShape.Ellipsoid(V(0, cupH - 1f, 0), V(h * 0.48f, h * 0.55f, h * 0.48f)).Above(cupH - 1f);
        g.Add(top, Paints.Speckle(Paints.Noise(Paints.GradientY(C(0xb5773a), C(0xd79a55), cupH, h), 0.07f, 251), 0.14f, 252, C(0x3b2012), C(0x4a2a18)));
        return g.ToModel("Muffin", voxel);
    }

    /// <summary>
    /// A cake castle: a frosted keep with four round towers under cone roofs, windows and a gate. size: width.
    /// </summary>
    public static VoxelModel CakeCastle(float size = 3.4f, float voxel = 0.12f)
    {
        float w = Cells(size, voxel), keepH = w * 0.34f;
        var g = Room(w * 1.1f, w * 0.9f, w * 1.1f);
        // Half the keep's width, and also where the tower centres stand. Towers reach 0.49 w and
        // their roofs about 0.52 w, within the room's 0.55 w.
        float k = w * 0.36f;
        var sponge = Paints.Drips(Paints.Noise(C(0xfdf0f5), 0.03f, 261), Paints.StripesY(C(0xf6c9d8), C(0xffffff), 4, 1), 0, 0, keepH * 0.85f, keepH * 0.3f, 20, 262);
        g.Add(VoxelShape.Box(V(-k, 0, -k), V(k, keepH, k)), sponge);
        // Battlements round the keep's top.
        float step = MathF.Max(2f, w * 0.07f);
        // Advancing two steps leaves a gap as wide as each block. For w = 20 the blocks start at
        // -7.2, -3.2, 0.8 and 4.8, on the front and back walls only.
        for (float x = -k; x < k; x += step * 2f)
        {
            g.Add(VoxelShape.Box(V(x, keepH - 0.5f, -k), V(x + step, keepH + step, -k + step)), Paints.Solid(C(0xffffff)));
            g.Add(VoxelShape.Box(V(x, keepH - 0.5f, k - step), V(x + step, keepH + step, k)), Paints.Solid(C(0xffffff)));
        }
        float tr = w * 0.13f, towerH = w * 0.5f, roof = w * 0.24f;
        for (int i = 0; i < 4; i++)
        {
            // The two low bits of i choose the signs of x and z, so 0 to 3 visit each corner once.
            var at = V((i & 1) == 0 ? -k : k, 0, (i & 2) == 0 ? -k : k);
            g.Add(VoxelShape.Cylinder(at, tr, towerH), Paints.StripesY(C(0xf9d5e2), C(0xffffff), 5, 1));
            g.Add(VoxelShape.Cone(at + V(0, towerH - 0.5f, 0), tr * 1.25f, roof), Paints.GradientY(C(0xe84f88), C(0xf79ac0), towerH, towerH + roof));
            g.Add(VoxelShape.Sphere(at + V(0, towerH - 0.5f + roof * 0.85f, 0), Thick(w * 0.022f, 1.1f)), Paints.Solid(C(0xffd54f)));
            // A band between 60% and 75% of the tower's height, crossed with a strip two cells
            // wide running front to back, leaves one window on the front and one on the back.
            g.RepaintSurface(VoxelShape.Box(at + V(-tr * 1.1f, towerH * 0.6f, -tr * 1.1f), at + V(tr * 1.1f, towerH * 0.75f, tr * 1.1f))
                .Intersect(VoxelShape.Box(at + V(-1f, 0, -tr * 2f), at + V(1f, towerH, tr * 2f))), Paints.Solid(C(0x6a3d8f)));
        }
        // The gate in the front wall.
        g.Carve(VoxelShape.Box(V(-w * 0.07f, 0, k - 2f), V(w * 0.07f, keepH * 0.45f, k + 1f)));
        // Runs after the gate is cut, on a box one cell larger, so the paint covers the opening's
        // inner faces and a frame around it.
        g.RepaintSurface(VoxelShape.Box(V(-w * 0.07f - 1f, 0, k - 3f), V(w * 0.07f + 1f, keepH * 0.45f + 1f, k + 1f)), Paints.Solid(C(0x8d5a3b)));
        return g.ToModel("CakeCastle", voxel);
    }
}

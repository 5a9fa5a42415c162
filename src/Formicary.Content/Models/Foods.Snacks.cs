/*
 * Builds popcorn, a jelly, a wrapped sweet, honeycomb, a sandwich and a taco as voxel models. Each
 * method converts its size to cells, fills a grid of its own and returns ToModel, so the calls are
 * independent. Where a stock shape will not do, a method supplies its own test on a cell's centre,
 * as a lambda, a local function or the shared Hex. Paints get whole cell indices instead, hence
 * the + 0.5f where one needs the centre.
 */
using System.Numerics;

namespace Formicary.Content.Models;

public static partial class Foods
{
    /// <summary>A striped carton heaped with popcorn. size: height.</summary>
    public static VoxelModel Popcorn(float size = 2.6f, float voxel = 0.12f)
    {
        float h = Cells(size, voxel), boxH = h * 0.62f, half0 = h * 0.2f, half1 = h * 0.28f;
        var g = Room(h * 0.8f, h * 1.05f, h * 0.8f);
        var carton = new VoxelShape(V(-half1, 0, -half1), V(half1, boxH, half1), p =>
        {
            float half = half0 + (half1 - half0) * p.Y / boxH;
            return MathF.Abs(p.X) <= half && MathF.Abs(p.Z) <= half;
        });
        // Floor keeps the stripes even across zero: a plain cast would turn both -0.5 and 0.5 into
        // 0 and make the stripe there twice as wide.
        g.Add(carton, (x, y, z) => Paints.Mod((int)MathF.Floor((x + z + 1) / MathF.Max(2f, h * 0.06f)), 2) == 0 ? C(0xe53935) : C(0xfafafa));
        int puffs = 26 + (int)(h * 0.8f);
        float pr = Thick(h * 0.07f, 1.2f);
        for (int i = 0; i < puffs; i++)
        {
            // The square root spreads the puffs evenly over the disc instead of crowding its
            // centre. The lift then falls from up to 0.22h in the middle to almost nothing at the
            // edge, which rounds the heap.
            float a = VoxelNoise.Value(i, 271) * 2f * MathF.PI, dist = MathF.Sqrt(VoxelNoise.Value(i, 272)) * half1 * 0.95f;
            float lift = (1f - dist / half1) * h * 0.22f * VoxelNoise.Value(i, 273);
            var at = V(MathF.Cos(a) * dist, boxH + lift, MathF.Sin(a) * dist);
            g.Add(VoxelShape.Sphere(at, pr), Paints.Noise(VoxelNoise.Value(i, 274) < 0.3f ? C(0xffe082) : C(0xfff8e1), 0.05f, 275));
        }
        g.Add(VoxelShape.Ellipsoid(V(0, boxH, 0), V(half1 * 0.95f, h * 0.12f, half1 * 0.95f)), Paints.Solid(C(0xfff3d0)));
        return g.ToModel("Popcorn", voxel);
    }

    /// <summary>A wobbly jelly from a fluted mould, in layers, with cream and a cherry on a plate. size: width.</summary>
    public static VoxelModel Jelly(float size = 2.4f, float voxel = 0.12f)
    {
        float d = Cells(size, voxel), h = d * 0.5f;
        var g = Room(d * 1.15f, h * 1.4f + 3f, d * 1.15f);
        g.Add(VoxelShape.Cylinder(V(0, 0, 0), d * 0.52f, 1.01f), Paints.Solid(C(0xeef4fa)));
        var body = new VoxelShape(V(-d / 2, 1, -d / 2), V(d / 2, h + 1, d / 2), p =>
        {
            float t = (p.Y - 1f) / h;
            float a = MathF.Atan2(p.Z, p.X);
            // Radius at this height and angle: it tapers from 0.42d to 0.30d, the cosine cuts
            // eight flutes up to 12% deep, and a band around the middle, a tenth of the height
            // tall, is pinched by 7%.
            float r = d * (0.42f - 0.12f * t) * (0.88f + 0.12f * MathF.Abs(MathF.Cos(a * 4f))) * (t > 0.45f && t < 0.55f ? 0.93f : 1f);
            return p.X * p.X + p.Z * p.Z <= r * r;
        });
        g.Add(body, (x, y, z) => (Paints.Mod((int)MathF.Floor((y - 1) / MathF.Max(2f, h / 4f)), 2) == 0 ? C(0xe8344e) : C(0xff8a4c))
            .Scale(0.95f + 0.1f * VoxelNoise.Value(x, y, z, 281)));
        float cream = Thick(d * 0.08f, 1.2f);
        g.Add(VoxelShape.Cone(V(0, h + 0.5f, 0), cream * 1.3f, cream * 2f), Paints.Solid(C(0xfffdf7)));
        g.Add(VoxelShape.Sphere(V(0, h + 1 + cream * 1.5f, 0), Thick(cream * 0.6f, 1.1f)), Paints.Solid(C(0xd81b3c)));
        return g.ToModel("Jelly", voxel);
    }

    /// <summary>A wrapped sweet: a striped candy with twisted paper ends. size: length.</summary>
    public static VoxelModel WrappedCandy(float size = 3f, float voxel = 0.12f)
    {
        float l = Cells(size, voxel), r = l * 0.2f;
        var g = Room(l * 1.1f, r * 2.6f, l * 0.6f);
        g.Add(VoxelShape.Ellipsoid(V(0, r, 0), V(l * 0.26f, r, r)), Paints.StripesDiagonal(C(0xff5c8a), C(0xfff0f5), Math.Max(4, (int)(r * 0.8f)), Math.Max(2, (int)(r * 0.4f))));
        for (int side = -1; side <= 1; side += 2)
        {
            var knot = V(side * l * 0.26f, r, 0);
            g.Add(VoxelShape.Sphere(knot, Thick(r * 0.3f, 1f)), Paints.Solid(C(0xd81b60)));
            g.Add(VoxelShape.Cone(knot + V(side * l * 0.22f, -r * 0.8f, 0), r * 0.9f, 1f).Union(VoxelShape.Tube(knot, knot + V(side * l * 0.22f, 0, 0), Thick(r * 0.2f, 1f), r * 0.85f)),
                Paints.StripesAround(C(0xff5c8a), C(0xe91e63), 0, 0, 20));
        }
        return g.ToModel("WrappedCandy", voxel);
    }

    /// <summary>A slab of honeycomb with hexagonal cells and honey pooling in some. size: width.</summary>
    public static VoxelModel Honeycomb(float size = 3f, float voxel = 0.12f)
    {
        float w = Cells(size, voxel), t = Thick(w * 0.18f, 3f), cell = MathF.Max(4.5f, w * 0.16f);
        var g = Room(w * 1.1f, t + 3f, w * 1.1f);
        var slab = VoxelShape.SlabXZ(new Vector2(-w / 2, -w / 2), new Vector2(w / 2, w / 2), 0, t, (x, z) => Hex(x, z, w * 0.5f));
        g.Add(slab, Paints.Noise(C(0xe6a21a), 0.06f, 291));
        // Hexagonal pockets on a staggered lattice, leaving walls between them.
        float dz = cell * 0.866f;
        int n = 0;
        // Rows lie 0.866 * cell apart and odd rows shift by half of cell, so the six neighbours of
        // a centre are equally far away: sqrt(0.25 + 0.75) = 1 times cell.
        for (float z = -w / 2; z <= w / 2; z += dz, n++)
            for (float x = -w / 2 + (n % 2) * cell / 2f; x <= w / 2; x += cell)
            {
                // A centre must lie 0.6 * cell inside the slab's hexagon; the pocket takes 0.4 of
                // that and 0.2 is left as a rim. On a very small slab the radius turns negative
                // and no pocket is cut.
                if (!Hex(x, z, w * 0.5f - cell * 0.6f)) continue;
                float cx = x, cz = z;
                var pocket = VoxelShape.SlabXZ(new Vector2(cx - cell, cz - cell), new Vector2(cx + cell, cz + cell), t * 0.45f, t + 1, (px, pz) => Hex(px - cx, pz - cz, cell * 0.4f));
                g.Carve(pocket);
                bool honey = VoxelNoise.Value((int)(cx * 10), (int)(cz * 10), 0, 292) < 0.4f;
                g.RepaintSurface(VoxelShape.SlabXZ(new Vector2(cx - cell, cz - cell), new Vector2(cx + cell, cz + cell), t * 0.3f, t * 0.5f + 0.5f, (px, pz) => Hex(px - cx, pz - cz, cell * 0.45f)),
                    Paints.Solid(honey ? C(0xffc22e) : C(0xb8740c)));
            }
        return g.ToModel("Honeycomb", voxel);
    }

    /// <summary>
    /// Tests a point against a regular hexagon centred on 0, with corners at r and -r on the x
    /// axis; 0.866 is half the square root of 3. Absolute values leave one flat and one slanted
    /// side to check. With r = 10 the limit is 8.66: (9, 1) gives 7.79 + 0.5 = 8.29 and is in, (9,
    /// 3) gives 9.29 and is out. A negative r rejects every point.
    /// </summary>
    static bool Hex(float x, float z, float r)
    {
        float ax = MathF.Abs(x), az = MathF.Abs(z);
        return az <= r * 0.866f && ax * 0.866f + az * 0.5f <= r * 0.866f;
    }

    /// <summary>A triangle sandwich in layers: bread, lettuce, tomato, cheese, ham, bread. size: width.</summary>
    public static VoxelModel Sandwich(float size = 2.8f, float voxel = 0.12f)
    {
        float w = Cells(size, voxel);
        var g = Room(w * 1.15f, w * 0.6f, w * 1.15f);
        bool Triangle(float x, float z, float grow) => z >= -w * 0.42f - grow && z <= w * 0.45f + grow && MathF.Abs(x) <= (w * 0.45f + grow - z) * 0.62f;
        float y = 0;
        // Has to be called from the bottom layer up, since it builds on the shared y and then
        // moves it on. A positive grow makes a filling peep out past the bread, which uses 0.
        void Layer(float thick, float grow, VoxelPaint paint)
        {
            g.Add(VoxelShape.SlabXZ(new Vector2(-w, -w), new Vector2(w, w), y - 0.5f, y + thick, (x, z) => Triangle(x, z, grow)), paint);
            y += thick;
        }
        VoxelPaint bread = (x, y0, z) =>
        {
            // Crust is what falls outside the same triangle shrunk by 1.6: about 1.6 cells deep
            // along the long side and 1 cell (1.6 * 0.62) across x on the slanted sides. Height is
            // not tested, so it runs through the whole slice.
            bool edge = !Triangle(x + 0.5f, z + 0.5f, -1.6f);
            return edge ? C(0xc98a45) : C(0xfbf1dc).Scale(0.97f + 0.05f * VoxelNoise.Value(x, y0, z, 301));
        };
        Layer(Thick(w * 0.09f, 2f), 0, bread);
        Layer(Thick(w * 0.03f, 1f), 1.2f, Paints.Noise(C(0x6cc04a), 0.1f, 302));
        Layer(Thick(w * 0.035f, 1f), 0.4f, Paints.Noise(C(0xe53935), 0.06f, 303));
        Layer(Thick(w * 0.025f, 1f), 0.9f, Paints.Solid(C(0xffca28)));
        Layer(Thick(w * 0.035f, 1f), 0.5f, Paints.Noise(C(0xf4a3a8), 0.06f, 304));
        Layer(Thick(w * 0.09f, 2f), 0, bread);
        return g.ToModel("Sandwich", voxel);
    }

    /// <summary>A taco seen side on: a folded shell holding meat, lettuce, tomato and cheese. size: length.</summary>
    public static VoxelModel Taco(float size = 3f, float voxel = 0.12f)
    {
        float l = Cells(size, voxel), r = l / 2f, spread = l * 0.2f, t = Thick(l * 0.035f, 1f);
        var g = Room(l * 1.1f, r * 1.2f, spread * 3f);
        // The fold runs along the bottom; the two halves open upwards.
        float Half(float y) => spread * MathF.Sqrt(Math.Clamp(y / r, 0f, 1f)) + t;
        bool InProfile(float x, float y) => x * x + (y - r) * (y - r) <= r * r && y <= r;
        // The wall is 2t thick, centred on Half(y), which opens as a square root: 1 at the fold,
        // 3.5 a quarter of the way up and 6 at the rim for the default size. The second test fills
        // the space below 2t, joining the two halves.
        var shell = new VoxelShape(V(-r, 0, -spread * 2f), V(r, r, spread * 2f), p =>
            InProfile(p.X, p.Y) && (MathF.Abs(MathF.Abs(p.Z) - Half(p.Y)) <= t || p.Y < t * 2f && MathF.Abs(p.Z) <= Half(p.Y)));
        g.Add(shell, Paints.Speckle(Paints.Noise(C(0xf2c14e), 0.05f, 311), 0.06f, 312, C(0xc98a2a)));
        // The filling heaps up in the middle of the opening and sinks towards the ends.
        float heap = Thick(l * 0.06f, 1.5f);
        float Top(float x) => r + heap * (1f - (x / r) * (x / r));
        var filling = new VoxelShape(V(-r, t, -spread * 2f), V(r, r + heap + 1f, spread * 2f), p =>
            p.Y <= Top(p.X) && (p.Y <= r ? InProfile(p.X, p.Y) : MathF.Abs(p.X) < r * 0.92f) && MathF.Abs(p.Z) < Half(MathF.Min(p.Y, r)) - t + 0.5f);
        // The filling reaches half a cell into the walls so that no gap opens between them;
        // AddUnder lets the shell keep the shared cells.
        g.AddUnder(filling, (x, y, z) =>
        {
            float cx = x + 0.5f, cz = z + 0.5f;
            if (y + 1.5f < Top(cx)) return C(0x7a4322).Scale(0.9f + 0.2f * VoxelNoise.Value(x, y, z, 314));
            // Lettuce frills along the shell's rims, and chunks of tomato, cheese and meat between them.
            if (MathF.Abs(cz) > Half(r) - t - 1.6f) return C(0x6cc04a).Scale(0.9f + 0.2f * VoxelNoise.Value(x, y, z, 315));
            // Shifting right by 1 gives each 2 by 2 block of columns one value, so chunks are two
            // cells wide. It rounds down, so -2 and -1 pair up just as 0 and 1 do.
            float h = VoxelNoise.Value(x >> 1, y, z >> 1, 313);
            return h < 0.3f ? C(0xe53935) : h < 0.55f ? C(0xffca28) : C(0x8a4a26);
        });
        return g.ToModel("Taco", voxel);
    }
}

using System.Numerics;

namespace Formicary.Content.Models;

/// <summary>
/// A dense block of cells that food builders fill, carve and paint with shapes, then turn into a
/// <see cref="VoxelModel"/> of the cells that can be seen. Cells run from -HalfX..HalfX-1, 0..Height-1,
/// -HalfZ..HalfZ-1.
/// </summary>
public sealed class VoxelGrid
{
    readonly VoxelColor[] colors;
    readonly bool[] solid;

    public VoxelGrid(int halfX, int height, int halfZ)
    {
        if (halfX <= 0 || height <= 0 || halfZ <= 0) throw new ArgumentOutOfRangeException(nameof(halfX), "A grid needs room.");
        HalfX = halfX;
        Height = height;
        HalfZ = halfZ;
        colors = new VoxelColor[2 * halfX * height * 2 * halfZ];
        solid = new bool[colors.Length];
    }

    public int HalfX { get; }

    public int Height { get; }

    public int HalfZ { get; }

    public bool InRange(int x, int y, int z) => x >= -HalfX && x < HalfX && y >= 0 && y < Height && z >= -HalfZ && z < HalfZ;

    int Index(int x, int y, int z) => ((y * 2 * HalfZ) + (z + HalfZ)) * 2 * HalfX + (x + HalfX);

    public bool IsSolid(int x, int y, int z) => InRange(x, y, z) && solid[Index(x, y, z)];

    public VoxelColor ColorAt(int x, int y, int z) => IsSolid(x, y, z) ? colors[Index(x, y, z)] : default;

    public void Set(int x, int y, int z, VoxelColor color)
    {
        if (!InRange(x, y, z)) return;
        int i = Index(x, y, z);
        solid[i] = true;
        colors[i] = color;
    }

    public void Clear(int x, int y, int z)
    {
        if (InRange(x, y, z)) solid[Index(x, y, z)] = false;
    }

    /// <summary>Fills every cell of the shape, over whatever was there.</summary>
    public VoxelGrid Add(VoxelShape shape, VoxelPaint paint)
    {
        ForCells(shape, (x, y, z, i) => { solid[i] = true; colors[i] = paint(x, y, z); });
        return this;
    }

    /// <summary>Fills only the empty cells of the shape, so what is there already stays on top.</summary>
    public VoxelGrid AddUnder(VoxelShape shape, VoxelPaint paint)
    {
        ForCells(shape, (x, y, z, i) => { if (!solid[i]) { solid[i] = true; colors[i] = paint(x, y, z); } });
        return this;
    }

    public VoxelGrid Carve(VoxelShape shape)
    {
        ForCells(shape, (_, _, _, i) => solid[i] = false);
        return this;
    }

    /// <summary>Recolours the filled cells of the shape.</summary>
    public VoxelGrid Repaint(VoxelShape shape, VoxelPaint paint)
    {
        ForCells(shape, (x, y, z, i) => { if (solid[i]) colors[i] = paint(x, y, z); });
        return this;
    }

    /// <summary>Recolours the filled cells of the shape that touch an empty cell.</summary>
    public VoxelGrid RepaintSurface(VoxelShape shape, VoxelPaint paint)
    {
        var picked = new List<(int X, int Y, int Z)>();
        ForCells(shape, (x, y, z, i) => { if (solid[i] && IsExposed(x, y, z)) picked.Add((x, y, z)); });
        foreach (var (x, y, z) in picked) colors[Index(x, y, z)] = paint(x, y, z);
        return this;
    }

    /// <summary>
    /// Dots on the visible surface inside the shape, at least <paramref name="spacing"/> cells apart, the cells
    /// chosen by the seed (seeds on fruit, sprinkles, chips, sesame).
    /// </summary>
    public VoxelGrid Scatter(VoxelShape shape, float spacing, float chance, int seed, params VoxelColor[] dots)
    {
        var candidates = new List<(int X, int Y, int Z)>();
        ForCells(shape, (x, y, z, i) => { if (solid[i] && IsExposed(x, y, z)) candidates.Add((x, y, z)); });
        var placed = new List<Vector3>();
        float s2 = spacing * spacing;
        foreach (var (x, y, z) in candidates)
        {
            uint h = VoxelNoise.Hash(x, y, z, seed);
            if ((h >> 8) * (1f / 16777216f) >= chance) continue;
            var p = new Vector3(x, y, z);
            bool near = false;
            for (int k = placed.Count - 1; k >= 0 && !near; k--) near = Vector3.DistanceSquared(placed[k], p) < s2;
            if (near) continue;
            placed.Add(p);
            colors[Index(x, y, z)] = dots[(int)(h & 0xFF) % dots.Length];
        }
        return this;
    }

    public bool IsExposed(int x, int y, int z) =>
        !IsSolid(x - 1, y, z) || !IsSolid(x + 1, y, z) || !IsSolid(x, y - 1, z) || !IsSolid(x, y + 1, z)
        || !IsSolid(x, y, z - 1) || !IsSolid(x, y, z + 1);

    void ForCells(VoxelShape shape, Action<int, int, int, int> action)
    {
        int x0 = Math.Max(-HalfX, (int)MathF.Floor(shape.Min.X - 0.5f)), x1 = Math.Min(HalfX - 1, (int)MathF.Ceiling(shape.Max.X - 0.5f));
        int y0 = Math.Max(0, (int)MathF.Floor(shape.Min.Y - 0.5f)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(shape.Max.Y - 0.5f));
        int z0 = Math.Max(-HalfZ, (int)MathF.Floor(shape.Min.Z - 0.5f)), z1 = Math.Min(HalfZ - 1, (int)MathF.Ceiling(shape.Max.Z - 0.5f));
        for (int y = y0; y <= y1; y++)
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    if (!shape.Contains(new Vector3(x + 0.5f, y + 0.5f, z + 0.5f))) continue;
                    action(x, y, z, Index(x, y, z));
                }
    }

    /// <summary>
    /// The cells that can be seen (filled, with at least one open face), standing on the floor and centred on the
    /// upright axis. Hidden inner cells are left out: they never show, and the model still looks solid.
    /// </summary>
    public VoxelModel ToModel(string name, float voxelSize)
    {
        var list = new List<Voxel>();
        for (int y = 0; y < Height; y++)
            for (int z = -HalfZ; z < HalfZ; z++)
                for (int x = -HalfX; x < HalfX; x++)
                {
                    int i = Index(x, y, z);
                    if (solid[i] && IsExposed(x, y, z)) list.Add(new Voxel(x, y, z, colors[i]));
                }
        return VoxelModel.Centered(name, voxelSize, list);
    }
}

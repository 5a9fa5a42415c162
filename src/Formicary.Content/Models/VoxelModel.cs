using System.Numerics;

namespace Formicary.Content.Models;

/// <summary>
/// A food model as plain data: cubes of <see cref="VoxelSize"/> world units on an integer grid, each with a
/// colour. The model stands on y = 0 and is centred on the upright axis; cell (x, y, z) spans
/// [x, x + 1) × [y, y + 1) × [z, z + 1) in voxel units.
/// </summary>
public sealed class VoxelModel
{
    VoxelModel(string name, float voxelSize, Voxel[] voxels)
    {
        Name = name;
        VoxelSize = voxelSize;
        Voxels = voxels;
        if (voxels.Length == 0) return;
        int minX = int.MaxValue, minY = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue, maxZ = int.MinValue;
        foreach (var v in voxels)
        {
            minX = Math.Min(minX, v.X); minY = Math.Min(minY, v.Y); minZ = Math.Min(minZ, v.Z);
            maxX = Math.Max(maxX, v.X); maxY = Math.Max(maxY, v.Y); maxZ = Math.Max(maxZ, v.Z);
        }
        MinCell = (minX, minY, minZ);
        MaxCell = (maxX, maxY, maxZ);
    }

    public string Name { get; }

    /// <summary>Edge of one cube in world units.</summary>
    public float VoxelSize { get; }

    /// <summary>In a fixed order: by height, then depth, then across.</summary>
    public IReadOnlyList<Voxel> Voxels { get; }

    public int Count => Voxels.Count;

    /// <summary>Lowest cell indices (inclusive).</summary>
    public (int X, int Y, int Z) MinCell { get; }

    /// <summary>Highest cell indices (inclusive).</summary>
    public (int X, int Y, int Z) MaxCell { get; }

    /// <summary>World-space box around all cubes.</summary>
    public Vector3 BoundsMin => new Vector3(MinCell.X, MinCell.Y, MinCell.Z) * VoxelSize;

    public Vector3 BoundsMax => new Vector3(MaxCell.X + 1, MaxCell.Y + 1, MaxCell.Z + 1) * VoxelSize;

    public Vector3 Size => Count == 0 ? Vector3.Zero : BoundsMax - BoundsMin;

    /// <summary>World position of a cube's centre, relative to the model's foot point.</summary>
    public Vector3 CenterOf(Voxel v) => new Vector3(v.X + 0.5f, v.Y + 0.5f, v.Z + 0.5f) * VoxelSize;

    /// <summary>A model from cells anywhere: shifted (by whole cells) to stand on y = 0, centred in x and z.</summary>
    public static VoxelModel Centered(string name, float voxelSize, IEnumerable<Voxel> cells)
    {
        var list = cells.ToArray();
        if (list.Length == 0) return new VoxelModel(name, voxelSize, list);
        int minX = list.Min(v => v.X), maxX = list.Max(v => v.X);
        int minZ = list.Min(v => v.Z), maxZ = list.Max(v => v.Z);
        int minY = list.Min(v => v.Y);
        // Centre of cells min..max is (min + max + 1) / 2; shift it to 0, rounding down.
        int dx = (int)MathF.Floor((minX + maxX + 1) / 2f), dz = (int)MathF.Floor((minZ + maxZ + 1) / 2f);
        for (int i = 0; i < list.Length; i++)
            list[i] = list[i] with { X = list[i].X - dx, Y = list[i].Y - minY, Z = list[i].Z - dz };
        return new VoxelModel(name, voxelSize, list);
    }

    /// <summary>Several models of the same voxel size, each moved by whole cells, as one (centred again).</summary>
    public static VoxelModel Combine(string name, float voxelSize, IEnumerable<(VoxelModel Model, int Dx, int Dz)> parts) =>
        Centered(name, voxelSize, parts.SelectMany(p => p.Model.Voxels.Select(v => v with { X = v.X + p.Dx, Z = v.Z + p.Dz })));

    /// <summary>
    /// The model as bytes (voxel size, then x, y, z as 16-bit and RGBA per cube): a compact form for content
    /// bundles, and a fingerprint that shows any change to a food.
    /// </summary>
    public byte[] ToBytes()
    {
        var bytes = new byte[8 + Count * 10];
        BitConverter.TryWriteBytes(bytes.AsSpan(0, 4), VoxelSize);
        BitConverter.TryWriteBytes(bytes.AsSpan(4, 4), Count);
        int o = 8;
        foreach (var v in Voxels)
        {
            BitConverter.TryWriteBytes(bytes.AsSpan(o, 2), (short)v.X);
            BitConverter.TryWriteBytes(bytes.AsSpan(o + 2, 2), (short)v.Y);
            BitConverter.TryWriteBytes(bytes.AsSpan(o + 4, 2), (short)v.Z);
            bytes[o + 6] = v.Color.R;
            bytes[o + 7] = v.Color.G;
            bytes[o + 8] = v.Color.B;
            bytes[o + 9] = v.Color.A;
            o += 10;
        }
        return bytes;
    }
}

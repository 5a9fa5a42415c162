using System.Numerics;

namespace Formicary.Content.Models;

/// <summary>
/// The foods, one small function each. <c>size</c> is the food's main measure in world units (named per food),
/// <c>voxel</c> the edge of one piece; the piece count grows with (size / voxel)².
/// </summary>
public static partial class Foods
{
    /// <summary>A grid with room for a food of the given measures in cells, plus a margin.</summary>
    static VoxelGrid Room(float widthCells, float heightCells, float depthCells) =>
        new((int)MathF.Ceiling(widthCells / 2f) + 3, (int)MathF.Ceiling(heightCells) + 3, (int)MathF.Ceiling(depthCells / 2f) + 3);

    static float Cells(float size, float voxel)
    {
        if (voxel <= 0f || size <= 0f) throw new ArgumentOutOfRangeException(nameof(size), "Sizes must be positive.");
        return size / voxel;
    }

    /// <summary>At least a whole cell thick, so thin parts never break apart.</summary>
    static float Thick(float cells, float min = 0.75f) => MathF.Max(min, cells);

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    static VoxelColor C(uint rgb) => VoxelColor.Hex(rgb);
}

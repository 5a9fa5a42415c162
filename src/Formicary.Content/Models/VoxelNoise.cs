namespace Formicary.Content.Models;

/// <summary>Deterministic hash noise on integer cells: the same seed and cell always give the same value.</summary>
public static class VoxelNoise
{
    public static uint Hash(int x, int y, int z, int seed)
    {
        unchecked
        {
            uint h = (uint)seed * 0x9E3779B1u;
            h ^= (uint)x * 0x85EBCA77u;
            h = (h << 13) | (h >> 19);
            h ^= (uint)y * 0xC2B2AE3Du;
            h = (h << 17) | (h >> 15);
            h ^= (uint)z * 0x27D4EB2Fu;
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            h *= 0x297A2D39u;
            h ^= h >> 15;
            return h;
        }
    }

    /// <summary>A value in [0, 1).</summary>
    public static float Value(int x, int y, int z, int seed) => (Hash(x, y, z, seed) >> 8) * (1f / 16777216f);

    /// <summary>A value in [0, 1) for a single index, for choosing positions of features.</summary>
    public static float Value(int i, int seed) => Value(i, 0x5bd1, -i, seed);
}

namespace Formicary.Content.Models;

/// <summary>One piece of a voxel model: integer grid cell and colour.</summary>
public readonly record struct Voxel(int X, int Y, int Z, VoxelColor Color);

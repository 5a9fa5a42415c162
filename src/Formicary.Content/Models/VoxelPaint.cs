namespace Formicary.Content.Models;

/// <summary>Colour of the voxel in cell (x, y, z); pure, so a model is the same every time it is built.</summary>
public delegate VoxelColor VoxelPaint(int x, int y, int z);

namespace Formicary.Content.Models;

/// <summary>
/// One food of the catalogue: its builder (size in world units, voxel edge) and the sizes at which it still
/// reads well and fits the stage (at most 4 × 4 units of floor and 3 units tall).
/// </summary>
public sealed record FoodRecipe(string Name, float MinSize, float MaxSize, Func<float, float, VoxelModel> Build)
{
    /// <summary>Other names the level table may use for this food.</summary>
    public IReadOnlyList<string> Aliases { get; init; } = Array.Empty<string>();
}

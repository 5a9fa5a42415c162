namespace Formicary.Content.Models;

/// <summary>
/// A food at a chosen size and piece edge, aimed at a number of pieces; <see cref="Copies"/> of it stand side by
/// side when one alone cannot hold that many.
/// </summary>
public sealed record FoodChoice(FoodRecipe Recipe, float Size, float VoxelSize, int TargetPieces)
{
    /// <summary>Space left between copies, in world units.</summary>
    public const float GapWorld = 0.15f;

    public int Copies { get; init; } = 1;

    public VoxelModel Build()
    {
        var one = Recipe.Build(Size, VoxelSize);
        if (Copies <= 1) return one;
        // In a row across the food's narrower side, so the row stays compact.
        bool acrossX = one.Size.X <= one.Size.Z;
        int span = (acrossX ? one.MaxCell.X - one.MinCell.X : one.MaxCell.Z - one.MinCell.Z) + 1;
        int step = span + Math.Max(1, (int)MathF.Round(GapWorld / VoxelSize));
        var placed = Enumerable.Range(0, Copies).Select(i => (one, acrossX ? i * step : 0, acrossX ? 0 : i * step));
        return VoxelModel.Combine(one.Name, VoxelSize, placed);
    }
}
